/*
 * Checks how distance, spatial blend and direction turn into the volume and pan a voice gets. The
 * first test calls the gain formula directly. The others place a listener and a looping or
 * one-shot source in the scene, step the host, and read the last parameters that reached the
 * fixture's recording device.
 */
using System.Numerics;

namespace LastWaypoint.Engine.Tests.Audio;

public sealed class FalloffTests : AudioFixture
{
    [Theory]
    [InlineData(AudioRolloff.Logarithmic, 0f, 1f)]
    [InlineData(AudioRolloff.Logarithmic, 2f, 1f)]
    [InlineData(AudioRolloff.Logarithmic, 4f, 0.5f)]
    [InlineData(AudioRolloff.Logarithmic, 8f, 0.25f)]
    [InlineData(AudioRolloff.Logarithmic, 40f, 0.1f)]
    [InlineData(AudioRolloff.Logarithmic, 400f, 0.1f)]
    [InlineData(AudioRolloff.Linear, 2f, 1f)]
    [InlineData(AudioRolloff.Linear, 11f, 0.5f)]
    [InlineData(AudioRolloff.Linear, 20f, 0f)]
    [InlineData(AudioRolloff.Linear, 90f, 0f)]
    public void Full_volume_inside_the_minimum_distance_then_the_rolloff(AudioRolloff rolloff, float distance, float expected)
    {
        float max = rolloff == AudioRolloff.Linear ? 20f : 20f;
        // Logarithmic gain is minimum over distance, 2/4 = 0.5, with distance held at the maximum,
        // so 40 and 400 both give 2/20 = 0.1. Linear gain is (20 - 11) / (20 - 2) = 0.5 and
        // reaches 0 at 20.
        Assert.Equal(expected, AudioFalloff.Gain(distance, 2f, max, rolloff), 4);
    }

    [Theory]
    [InlineData(1f, 0.5f)]
    [InlineData(0.5f, 0.75f)]
    [InlineData(0f, 1f)]
    public void The_listener_hears_a_source_by_its_distance_scaled_by_the_spatial_blend(float blend, float expected)
    {
        var ears = new GameObject("camera").AddComponent<AudioListener>();
        ears.Transform.Position = new Vector3(10, 0, 0);
        var s = Source();
        s.Transform.Position = new Vector3(10, 0, 4);
        s.SpatialBlend = blend;
        s.MinDistance = 2f;
        s.Volume = 0.8f;
        s.Clip = Clip("moan", 5f);
        s.Loop = true;
        s.Play();
        Host.Step(2);
        // The source is 4 away with a minimum of 2, so full blend gives 0.5; half blend lies
        // midway to 1, giving 0.75 and a volume of 0.8 * 0.75 = 0.6.
        Assert.Equal(0.8f * expected, Device.Playing.Values.Single().Last.Volume, 4);
        Assert.Equal(0.8f * expected, s.CurrentGain, 4);

        // Moving the source follows each frame.
        s.Transform.Position = new Vector3(11, 0, 0);
        // The source is now 1 away, inside the minimum of 2, so the gain is 1 at whichever blend.
        Host.Step(1);
        Assert.Equal(0.8f, Device.Playing.Values.Single().Last.Volume, 4);
    }

    [Fact]
    public void A_source_on_the_listeners_right_pans_right()
    {
        var ears = new GameObject("camera").AddComponent<AudioListener>();
        ears.Transform.Rotation = Mathx.FromEuler(0, 90, 0); // facing +X: its right is −Z
        var s = Source();
        s.SpatialBlend = 1f;
        s.Transform.Position = new Vector3(0, 0, -5);
        s.Clip = Clip("c", 1f);
        s.Play();
        Host.Step(2);
        Assert.Equal(1f, Device.Playing.Values.Single().Last.Pan, 3);
    }
}
