using System.Numerics;
using Foamstrike.Engine.Core;
using Foamstrike.Engine.Mathematics;

namespace Foamstrike.Engine.Rendering;

/// <summary>
/// A perspective camera looking along its node's forward axis. The one marked main is what the
/// game view shows and what screen-point queries use.
/// </summary>
public sealed class Camera : Behaviour
{
    /// <summary>Vertical field of view, degrees.</summary>
    [Designer(Min = 1, Max = 179)]
    private float _fieldOfView = 60f;

    /// <summary>world units</summary>
    [Designer(Min = 0.001)]
    private float _nearClip = 0.1f;

    /// <summary>world units</summary>
    [Designer(Min = 0.01)]
    private float _farClip = 500f;

    [Designer]
    private bool _isMain = true;

    [Designer]
    private Rgba _background = new(0.55f, 0.78f, 0.98f);

    public float FieldOfView { get => _fieldOfView; set => _fieldOfView = value; }

    public float NearClip { get => _nearClip; set => _nearClip = value; }

    public float FarClip { get => _farClip; set => _farClip = value; }

    public bool IsMain { get => _isMain; set => _isMain = value; }

    public Rgba Background { get => _background; set => _background = value; }

    /// <summary>
    /// The world point the view is about (the character's chest), or none. Whatever aims the
    /// camera sets it every frame; the renderer fades scenery that may fade between it and the lens.
    /// </summary>
    public Vector3? FocusPoint { get; set; }

    private float Aspect => Host.Screen.Width / (float)Math.Max(1, Host.Screen.Height);

    public Matrix4x4 ViewMatrix
    {
        get
        {
            Vector3 position = Node.Position;
            return Matrix4x4.CreateLookAt(position, position + Node.Forward, Node.Up);
        }
    }

    public Matrix4x4 ProjectionMatrix =>
        Matrix4x4.CreatePerspectiveFieldOfView(_fieldOfView * MathUtil.Deg2Rad, Aspect, _nearClip, _farClip);

    /// <summary>
    /// Screen pixels of a world point, origin at the bottom left; Z is the distance in front of the
    /// camera (negative behind it).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        Vector4 clip = Vector4.Transform(new Vector4(world, 1f), ViewMatrix * ProjectionMatrix);
        Vector3 local = Node.InverseTransformPoint(world);
        float w = MathF.Abs(clip.W) < 1e-9f ? 1e-9f : clip.W;
        float x = (clip.X / w * 0.5f + 0.5f) * Host.Screen.Width;
        float y = (clip.Y / w * 0.5f + 0.5f) * Host.Screen.Height;
        return new Vector3(x, y, local.Z);
    }

    /// <summary>A ray from the camera through a screen point (pixels, origin at the bottom left).</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        float ndcX = screen.X / Host.Screen.Width * 2f - 1f;
        float ndcY = screen.Y / Host.Screen.Height * 2f - 1f;
        float tanHalf = MathF.Tan(_fieldOfView * MathUtil.Deg2Rad * 0.5f);
        // View space looks down -Z in the look-at convention; the node's forward is +Z.
        var localDirection = new Vector3(-ndcX * tanHalf * Aspect, ndcY * tanHalf, 1f);
        Vector3 direction = Vector3.Normalize(Node.TransformDirection(localDirection));
        return new Ray(Node.Position, direction);
    }

    protected override void OnActivate()
    {
        if (_isMain)
        {
            Host.SetMainCamera(this);
        }
    }

    protected override void OnDeactivate() => Host.ClearMainCamera(this);
}
