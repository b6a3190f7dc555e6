/*
 * Tests stick look at three levels: the shaping function alone, the full fight scene at two frame
 * rates, and a small range with one view and at most one head. The range is used for aim assist
 * because a single step there gives a turn that can be compared as a ratio, free of zombies and
 * scene setup. Each turn is measured as the yaw after a step minus the yaw before it. Player
 * settings are static, so each test that changes them resets them when it ends.
 */
using System.Numerics;
using LastWaypoint.Engine;
using LastWaypoint.Game;
using LastWaypoint.Platform.Settings;
using LastWaypoint.Testing;

namespace LastWaypoint.Content.Tests;

/// <summary>The right stick's look: dead zone, curve, rate per second, and aim assist on a head for the pad alone.</summary>
public sealed class PadLookTests
{
    /// <summary>
    /// The input is rescaled from the dead zone's edge to 1 and then squared. For 0.575 with a dead
    /// zone of 0.15 that is 0.425 / 0.85 = 0.5, and 0.5 squared is 0.25. A push exactly on the edge
    /// still gives 0.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0.15f, 0f)]
    [InlineData(0.15f, 0.15f, 0f)]
    [InlineData(0.575f, 0.15f, 0.25f)]   // half way past the dead zone: a quarter of the rate
    [InlineData(1f, 0.15f, 1f)]
    [InlineData(0.5f, 0f, 0.25f)]
    public void The_stick_is_shaped_by_the_dead_zone_and_a_curve_that_keeps_small_moves_fine(float push, float deadZone, float shaped)
    {
        Assert.Equal(shaped, PadLook.Shape(new Vector2(push, 0f), deadZone).X, 4);
        // The same push along the other axis and with the sign turned, compared by length so that
        // only the strength counts.
        Assert.Equal(shaped, PadLook.Shape(new Vector2(0f, -push), deadZone).Length(), 4);
    }

    [Theory]
    [InlineData(1f / 30f)]
    [InlineData(1f / 144f)]
    public void A_held_stick_turns_the_fight_view_by_the_second_whatever_the_frame_rate(float frameTime)
    {
        using var game = new GameScope(frameTime: frameTime);
        try
        {
            PlayerSettings.Change(s => s.Controls.PadLookSensitivity = 0.5f);
            game.StepSeconds(1f);
            var look = EngineObject.FindObjectOfType<FPSLookTouch>()!;
            float yaw = look.yaw, pitch = look.pitch;
            // Divided by the root of two to give a diagonal of length 1: a full push, not one
            // beyond the stick's rim.
            game.Script.SetStick(PadSide.Right, new Vector2(1f, 1f) / MathF.Sqrt(2f));
            game.StepSeconds(0.6f);
            game.Script.SetStick(PadSide.Right, Vector2.Zero);
            game.Step();
            // A full push shapes to 1, so each axis gets about 0.707 of its rate. The expected
            // turn is sensitivity × seconds × speed × this share.
            float along = PadLook.Shape(Vector2.UnitX, 0.15f).X / MathF.Sqrt(2f);
            // Precision 0 compares after rounding to whole numbers, which leaves room for 0.6
            // seconds not being a whole number of frames at 144 a second.
            Assert.Equal(0.5f * 0.6f * PadLook.YawSpeed * along, look.yaw - yaw, 0);
            Assert.Equal(-0.5f * 0.6f * PadLook.PitchSpeed * along, look.pitch - pitch, 0); // stick up looks up
        }
        finally
        {
            PlayerSettings.Reset();
        }
    }

    /// <summary>A view looking down +Z at a zombie's head, or at nothing.</summary>
    private sealed class Range : IDisposable
    {
        /// <summary>
        /// A field initializer runs before the constructor's body, so the host is there when the
        /// objects below are created.
        /// </summary>
        public readonly HostScope Scope = new();
        public readonly FPSLookTouch Look;
        public readonly PadLook Pad;

        public Range(bool head)
        {
            var view = new GameObject("View");
            Look = view.AddComponent<FPSLookTouch>();
            Look.lookSpeedX = Look.lookSpeedY = 0.1f;
            Pad = new GameObject("Player").AddComponent<PadLook>();
            Pad.look = Look;
            if (head)
            {
                var target = new GameObject("Head") { Tag = "Head", Layer = Layers.Zombie };
                target.Transform.Position = new Vector3(0f, 0f, 10f);
                target.AddComponent<SphereCollider>().Radius = 1f;
            }
            Input.MouseLookIsTouch = true;
            Input.CursorLocked = true;
            // Lets the new components start and the collider take its place before a test asks
            // what the crosshair is on.
            Scope.Step(2);
        }

        /// <summary>
        /// Returns the yaw gained in exactly one step after the push. The stick is let go only
        /// after the reading, and one more step carries that release through, so nothing is left
        /// held for a later call.
        /// </summary>
        public float TurnBy(Action push)
        {
            Look.ResetLook();
            float before = Look.yaw;
            push();
            Scope.Step();
            float turned = Look.yaw - before;
            Scope.Host.Script.SetStick(PadSide.Right, Vector2.Zero);
            Scope.Step();
            return turned;
        }

        public void Dispose()
        {
            PlayerSettings.Reset();
            Scope.Dispose();
        }
    }

    [Theory]
    [InlineData(true, true, PadLook.AimAssistRate)]
    [InlineData(true, false, 1f)]
    [InlineData(false, true, 1f)]
    public void Aim_assist_slows_the_pad_on_a_head_and_never_the_mouse(bool head, bool aimAssist, float padShare)
    {
        // Builds a new range for each measurement. Disposing a range resets the settings, so aim
        // assist has to be set again inside each one.
        float PadTurn(bool onHead)
        {
            using var range = new Range(onHead);
            PlayerSettings.Change(s => s.Controls.AimAssist = aimAssist);
            // Makes sure the head is really under the crosshair, or really absent; otherwise a
            // ratio of 1 could come from a missed target.
            Assert.Equal(onHead, range.Pad.CrosshairOnHead());
            return range.TurnBy(() => range.Scope.Host.Script.SetStick(PadSide.Right, new Vector2(0.3f, 0f)));
        }
        float MouseTurn(bool onHead)
        {
            using var range = new Range(onHead);
            PlayerSettings.Change(s => s.Controls.AimAssist = aimAssist);
            return range.TurnBy(() => range.Scope.Host.Script.MoveMouseBy(new Vector2(4f, 0f)));
        }
        float free = PadTurn(false);
        Assert.True(free > 0f);
        // Dividing by the turn on an empty view cancels sensitivity, curve and frame time, and
        // leaves only the aim assist factor.
        Assert.Equal(padShare, PadTurn(head) / free, 3);
        Assert.Equal(MouseTurn(false), MouseTurn(head), 4);
    }
}
