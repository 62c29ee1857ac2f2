namespace Zonefall.Engine.Tests.Audio;

public class AudioMathTests
{
    [Theory]
    [InlineData(100f, 0f, 1f, 1f)]      // a shout asked at 100 plays at full scale, not a hundred times it
    [InlineData(0.5f, 0f, 1f, 0.5f)]
    [InlineData(1f, 10f, 1f, 0.1f)]     // fully positional at 10 m with min distance 1
    [InlineData(1f, 10f, 0f, 1f)]       // flat sounds ignore distance
    [InlineData(1f, 10f, 0.5f, 0.55f)]
    [InlineData(1f, 1000f, 1f, 0.002f)] // held at the max-distance level
    [InlineData(-1f, 0f, 1f, 0f)]
    public void Heard_gain_caps_the_volume_and_fades_with_distance(float volume, float distance, float spatial, float expected)
    {
        var voice = new VoiceSettings(new Vector3(distance, 0, 0), volume, 1f, false, spatial, 1f, 500f, 0f);
        Assert.Equal(expected, AudioMath.Heard(voice, Vector3.Zero, 1f), 4);
    }

    [Fact]
    public void A_sound_to_the_listeners_right_pans_right()
    {
        var facingForward = Quaternion.Identity;
        Assert.Equal(1f, AudioMath.Pan(new Vector3(3, 0, 0), Vector3.Zero, facingForward), 4);
        var turnedAround = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        Assert.Equal(-1f, AudioMath.Pan(new Vector3(3, 0, 0), Vector3.Zero, turnedAround), 4);
    }
}
