using System.Net.Sockets;

namespace Foamstrike.Desktop.Tests;

/// <summary>
/// A display that lets the game's first connection through to the real X server and refuses every
/// later one, as a busy server does now and then: what the graphics library's own open meets.
/// </summary>
public sealed class RefusingDisplay : IDisposable
{
    private const string SocketFolder = "/tmp/.X11-unix";
    private readonly Socket _listener;
    private readonly string _path;
    private readonly string _serverPath;
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _relay;

    public RefusingDisplay()
    {
        string real = Environment.GetEnvironmentVariable("DISPLAY") ?? throw new InvalidOperationException("no DISPLAY to relay to");
        _serverPath = Path.Combine(SocketFolder, "X" + real.TrimStart(':').Split('.')[0]);
        int number = 400 + Random.Shared.Next(400);
        while (File.Exists(Path.Combine(SocketFolder, "X" + number)))
        {
            number++;
        }
        Name = ":" + number;
        _path = Path.Combine(SocketFolder, "X" + number);
        _listener = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        _listener.Bind(new UnixDomainSocketEndPoint(_path));
        _listener.Listen(4);
        _relay = Task.Run(RelayFirstAsync);
        AuthorityFile = CopyCookie(real, Name);
    }

    /// <summary>
    /// An authority file that lets the new name through the real server's cookie check (a display
    /// started by xvfb-run asks for one), or none when the real display asks for none.
    /// </summary>
    public string? AuthorityFile { get; }

    private static string? CopyCookie(string real, string name)
    {
        string? source = Environment.GetEnvironmentVariable("XAUTHORITY");
        if (string.IsNullOrEmpty(source) || !File.Exists(source))
        {
            return null;
        }
        string listed = Xauth("-f", source, "list", real);
        string[] fields = listed.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        if (fields.Length < 3)
        {
            return null;
        }
        string copy = Path.Combine(Path.GetTempPath(), "foamstrike-xauth-" + Guid.NewGuid().ToString("N"));
        Xauth("-f", copy, "add", name, fields[1], fields[2]);
        return copy;
    }

    private static string Xauth(params string[] args)
    {
        var start = new System.Diagnostics.ProcessStartInfo("xauth") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string arg in args)
        {
            start.ArgumentList.Add(arg);
        }
        using System.Diagnostics.Process process = System.Diagnostics.Process.Start(start)!;
        string output = process.StandardOutput.ReadToEnd();
        process.StandardError.ReadToEnd();
        process.WaitForExit(5000);
        return output;
    }

    /// <summary>The DISPLAY value to give the game.</summary>
    public string Name { get; }

    private async Task RelayFirstAsync()
    {
        using Socket client = await _listener.AcceptAsync(_stop.Token);
        // From now on nobody else gets in.
        _listener.Close();
        File.Delete(_path);
        using var server = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        await server.ConnectAsync(new UnixDomainSocketEndPoint(_serverPath), _stop.Token);
        Task up = Pump(client, server), down = Pump(server, client);
        await Task.WhenAny(up, down);
    }

    private async Task Pump(Socket from, Socket to)
    {
        var buffer = new byte[16384];
        try
        {
            int read;
            while ((read = await from.ReceiveAsync(buffer, SocketFlags.None, _stop.Token)) > 0)
            {
                await to.SendAsync(buffer.AsMemory(0, read), SocketFlags.None, _stop.Token);
            }
        }
        catch (Exception e) when (e is SocketException or OperationCanceledException or ObjectDisposedException)
        {
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Dispose();
        try
        {
            _relay.Wait(2000);
        }
        catch (AggregateException)
        {
        }
        if (File.Exists(_path))
        {
            File.Delete(_path);
        }
        if (AuthorityFile is not null && File.Exists(AuthorityFile))
        {
            File.Delete(AuthorityFile);
        }
    }
}
