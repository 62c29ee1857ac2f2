/*
 * Plays a whole pick-up in the loaded level: the player is put beside the rifle, the gun's list
 * button is pressed, and scripted axes walk, strafe and stop the player before Aim is held. From
 * the press on, frames go through one local runner that also scans for non-finite numbers, so the
 * hand checks at the end rest on a finite skeleton.
 */
using Zonefall.Game.Player;
using Zonefall.Game.Tests.Level;

namespace Zonefall.Game.Tests.Player;

public class HeldRifleTests
{
    private const float Frame = 1f / 60f;

    // taking a gun, then walking and stopping, once turned the player's spine and legs NaN (a damped speed dying away)
    // and left the held gun sliding off the hand; aimed, the left hand reached for a hidden placeholder out of reach
    [Fact]
    public void A_rifle_taken_walked_with_and_stood_with_stays_in_the_hand_and_aimed_the_left_hand_grips_its_fore_end()
    {
        using var world = LevelWorld.Load();
        var player = world.Find("Player")!;
        var anim = player.GetComponent<Animator>()!;
        var rifle = world.Find("Weapons")!.GetComponentsInChildren<InteractiveWeapon>().First(g => g.label == "Rifle");
        world.RunUntil(2f);
        // Beside the gun, with time stepped before the press, which uses ListButton without a null
        // check.
        player.Transform.Position = rifle.Transform.Position + new Vector3(0.8f, 0, 0);
        world.RunUntil(2.3f, Frame);
        rifle.ListButton!.GetComponentInChildren<Button>()!.Press();

        var bad = new HashSet<string>();
        // The set is shared by all calls, so a bad transform from any earlier stretch still fails
        // a later Assert.Empty, while a bad camera fails at once and names its frame.
        void Run(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                world.Step(Frame);
                FiniteScan.Transforms(world, bad);
                Assert.True(FiniteScan.CameraFinite(world), $"camera non-finite at frame {world.Time.FrameCount}");
            }
        }
        var input = world.Input.Scripted;
        Run(30);
        input.SetAxis("Vertical", 1f);
        Run(90);
        input.SetAxis("Vertical", 0f);
        input.SetAxis("Horizontal", 1f);
        Run(40);
        input.SetAxis("Horizontal", 0f);
        Run(300);   // five seconds standing still
        Assert.Empty(bad);
        // A local position is measured from the parent, so the walking itself adds nothing to it.
        Assert.True(rifle.Transform.LocalPosition.Length() < 1e-3f, $"the rifle slid to {rifle.Transform.LocalPosition} in the hand");

        input.PressButton("Aim");
        Run(60);
        Assert.Empty(bad);
        Vector3 fore = rifle.Transform.Find("lf")!.Position;
        var shoulder = anim.GetBoneTransform(HumanBodyBones.LeftUpperArm)!;
        var elbow = anim.GetBoneTransform(HumanBodyBones.LeftLowerArm)!;
        var leftHand = anim.GetBoneTransform(HumanBodyBones.LeftHand)!;
        // Upper arm plus forearm is the furthest the hand can get from the shoulder; with the
        // fore-end beyond that, the 0.03 grip check below could not be met by any pose.
        float reach = Vector3.Distance(shoulder.Position, elbow.Position) + Vector3.Distance(elbow.Position, leftHand.Position);
        Assert.True(Vector3.Distance(shoulder.Position, fore) <= reach, $"the fore-end is {Vector3.Distance(shoulder.Position, fore):F2} m from the shoulder, the arm {reach:F2} m");
        Assert.True(Vector3.Distance(leftHand.Position, fore) < 0.03f, $"the left hand is {Vector3.Distance(leftHand.Position, fore):F2} m off the fore-end");
        Assert.True(Vector3.Distance(anim.GetBoneTransform(HumanBodyBones.RightHand)!.Position, rifle.Transform.Find("rf")!.Position) < 0.1f);
        Assert.DoesNotContain(world.Logged(), e => e.Message.Contains("non-finite", StringComparison.Ordinal));
    }
}
