using System.Numerics;
using Foamstrike.Content.Characters;
using Foamstrike.Engine.Animation;
using Foamstrike.Engine.Core;
using Foamstrike.Route;

namespace Foamstrike.Content.Tests.Characters;

public class RunCycleTests
{
    private const float SampleTime = 1f / 240f;

    // ground speed, metres per second
    [Theory]
    [InlineData(CharacterBuilder.RunSpeed)]
    [InlineData(3f)]
    public void PlantedFoot_SweepsBackAtTheGroundSpeed(float groundSpeed)
    {
        using var host = new GameHost();
        GameContent.Install(host);
        host.LoadSceneNow(new CodeScene("Run cycle", (_, _) => { }));
        SceneObject player = host.Instantiate(host.Prefabs.GetTemplate(host, CharacterBuilder.PrefabName)!);
        Animator animator = player.Node.Find(CharacterBuilder.ModelName)!.SceneObject.GetComponent<Animator>()!;
        // The playback speed the locomotion sets at this ground speed.
        float playback = player.GetComponent<MoveAndAnimSpeedRatio>()!.AnimationSpeed(groundSpeed);
        animator.SetBool(PlayerMovementController.MoveParameter, true);
        animator.SetFloat(PlayerMovementController.SpeedParameter, playback);
        host.RunFrames(120, SampleTime); // past the blend into the run

        foreach (string path in new[] { CharacterBuilder.FootLPath, CharacterBuilder.FootRPath })
        {
            Node foot = player.Node.Find(CharacterBuilder.ModelName + "/" + path)!;
            var samples = new List<Vector3>();
            int cycle = (int)MathF.Ceiling(CharacterAnimations.RunCycle / playback / SampleTime);
            for (int i = 0; i < 2 * cycle; i++)
            {
                host.RunFrames(1, SampleTime);
                samples.Add(player.Node.InverseTransformPoint(foot.Position));
            }
            // Stance: the foot near its lowest and moving back under the body.
            float lowest = samples.Min(p => p.Y);
            float sweep = 0f, time = 0f;
            for (int i = 1; i < samples.Count; i++)
            {
                if (samples[i].Y < lowest + 0.06f && samples[i].Z < samples[i - 1].Z)
                {
                    sweep += samples[i - 1].Z - samples[i].Z;
                    time += SampleTime;
                }
            }
            Assert.True(time > 0.25f * CharacterAnimations.RunCycle / playback, $"{path}: stance of {time} s");
            float footSpeed = sweep / time;
            Assert.True(MathF.Abs(footSpeed - groundSpeed) < 0.1f * groundSpeed,
                $"{path}: the planted foot sweeps back at {footSpeed:F2} m/s against {groundSpeed} m/s over the ground");
        }
    }
}
