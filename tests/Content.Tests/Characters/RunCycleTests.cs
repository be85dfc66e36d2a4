/*
 * Checks the hero's run animation against his movement, with the real content in an otherwise
 * empty scene stepped at 240 frames a second. One test follows each foot in the hero's own space
 * and compares its backward speed while low with the ground speed that the playback was chosen
 * for. The other measures the gun's pitch over one cycle, then drops and restores the speed
 * parameter to see the state change. Both set the animator parameters directly and run half a
 * second before sampling.
 */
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
            // One cycle lasts RunCycle / playback seconds, so a faster playback needs fewer
            // frames. Rounding up keeps the window from falling short, and sampling two cycles
            // covers the stance wherever in the stride it begins.
            int cycle = (int)MathF.Ceiling(CharacterAnimations.RunCycle / playback / SampleTime);
            for (int i = 0; i < 2 * cycle; i++)
            {
                host.RunFrames(1, SampleTime);
                // Taken in the player's space, so a backward sweep shows as falling Z whatever the
                // body does in the world.
                samples.Add(player.Node.InverseTransformPoint(foot.Position));
            }
            // Stance: the foot near its lowest and moving back under the body.
            float lowest = samples.Min(p => p.Y);
            float sweep = 0f, time = 0f;
            for (int i = 1; i < samples.Count; i++)
            {
                // Both conditions matter: height alone would let in a low foot swinging forward,
                // and falling Z alone a lifted one.
                if (samples[i].Y < lowest + 0.06f && samples[i].Z < samples[i - 1].Z)
                {
                    sweep += samples[i - 1].Z - samples[i].Z;
                    time += SampleTime;
                }
            }
            // Also guards the division below: with no stance frames, time is 0 and the test stops
            // here.
            Assert.True(time > 0.25f * CharacterAnimations.RunCycle / playback, $"{path}: stance of {time} s");
            float footSpeed = sweep / time;
            // The margin scales with the speed: at 3 m/s the foot must sweep between 2.7 and 3.3
            // m/s.
            Assert.True(MathF.Abs(footSpeed - groundSpeed) < 0.1f * groundSpeed,
                $"{path}: the planted foot sweeps back at {footSpeed:F2} m/s against {groundSpeed} m/s over the ground");
        }
    }

    [Fact]
    public void TheGun_PointsAheadThroughTheStride_AndBrakedToAStandHeGoesToHisIdlePose()
    {
        using var host = new GameHost();
        GameContent.Install(host);
        host.LoadSceneNow(new CodeScene("Run cycle", (_, _) => { }));
        SceneObject player = host.Instantiate(host.Prefabs.GetTemplate(host, CharacterBuilder.PrefabName)!);
        Animator animator = player.Node.Find(CharacterBuilder.ModelName)!.SceneObject.GetComponent<Animator>()!;
        Node gun = player.GetComponent<Foamstrike.Combat.PlayerCombatController>()!.GetComponentInChildren<Foamstrike.Combat.HoldWeapon>()!.Handle!;
        animator.SetBool(PlayerMovementController.MoveParameter, true);
        animator.SetFloat(PlayerMovementController.SpeedParameter, 1f);
        host.RunFrames(120, SampleTime);

        float lowest = float.MaxValue, highest = float.MinValue;
        int cycle = (int)MathF.Ceiling(CharacterAnimations.RunCycle / SampleTime);
        for (int i = 0; i < cycle; i++)
        {
            host.RunFrames(1, SampleTime);
            Vector3 along = player.Node.InverseTransformDirection(gun.Forward);
            // The Y of a unit direction is the sine of its pitch, so 0.1 gives about 5.7 degrees.
            // Rounding can push it just past 1, where Asin would return NaN, hence the clamp.
            float pitch = MathF.Asin(Math.Clamp(along.Y, -1f, 1f)) * 180f / MathF.PI;
            lowest = MathF.Min(lowest, pitch);
            highest = MathF.Max(highest, pitch);
        }
        // The gun arm keeps the muzzle level within a few degrees, neither up at the sky nor at the ground.
        Assert.InRange(lowest, -9f, 0f);
        // The two ranges meet at 0, so the pitch must also reach or cross level: a gun held at a
        // constant 3 degrees fails.
        Assert.InRange(highest, 0f, 9f);

        // Braking for a fight: "Move" stays on, the run's playback falls to nothing.
        animator.SetFloat(PlayerMovementController.SpeedParameter, 0f);
        host.RunFrames(120, SampleTime);
        Assert.Equal("Idle", animator.CurrentStateName);
        // "Move" has stayed true throughout, so the speed parameter alone has to bring the run
        // back.
        animator.SetFloat(PlayerMovementController.SpeedParameter, 1f);
        host.RunFrames(120, SampleTime);
        Assert.Equal("Run", animator.CurrentStateName);
    }
}
