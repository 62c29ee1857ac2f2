/*
 * Checks that PolynomialFit follows smooth curves closely, admits a poor fit through its error
 * value and refuses unusable samples. Sample turns a function into evenly spaced values over 0 to
 * 1, TryFit writes the coefficients and the error, and Evaluate reads the fit back between the
 * samples.
 */
namespace Zonefall.Engine.Tests.Rendering;

public class PolynomialFitTests
{
    private static float[] Sample(Func<float, float> f, int n = 256)
    {
        var s = new float[n];
        // Dividing by n - 1 puts the last sample exactly at 1. It needs at least two samples,
        // since one would give 0 / 0.
        for (int i = 0; i < n; i++) s[i] = f(i / (n - 1f));
        return s;
    }

    public static TheoryData<string, float> Curves => new()
    {
        // name, largest error allowed
        { "identity", 1e-5f },
        { "gentle S", 1f / 255f },
        { "gamma 0.8", 1f / 255f },
        { "constant", 1e-5f },
    };

    private static Func<float, float> Curve(string name) => name switch
    {
        "identity" => x => x,
        "gentle S" => x => x + 0.08f * MathF.Sin(MathF.Tau * (x - 0.5f)) * 0.5f,
        "gamma 0.8" => x => MathF.Pow(0.05f + 0.95f * x, 0.8f),
        "constant" => _ => 0.3f,
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [MemberData(nameof(Curves))]
    public void Smooth_curves_are_followed_closely_at_every_sample(string name, float allowed)
    {
        var f = Curve(name);
        var c = new float[PolynomialFit.Terms];

        Assert.True(PolynomialFit.TryFit(Sample(f), c, out float error));

        // The loop after this moves x from 0..1 to the fit's own range of -1..1 with 2 * x - 1,
        // and allows half as much error again.
        Assert.InRange(error, 0f, allowed);
        // between the samples too
        for (float x = 0.001f; x < 1f; x += 0.0137f) Assert.InRange(MathF.Abs(PolynomialFit.Evaluate(c, 2 * x - 1) - f(x)), 0f, allowed * 1.5f);
    }

    [Fact]
    public void A_step_is_reported_as_far_from_its_fit()
    {
        var c = new float[PolynomialFit.Terms];

        // A poor fit still returns true; only the error tells that the curve was not matched.
        Assert.True(PolynomialFit.TryFit(Sample(x => x < 0.5f ? 0.1f : 0.9f), c, out float error));

        Assert.True(error > 0.05f, $"error {error}");
    }

    [Theory]
    [InlineData(float.NaN, 256)]
    [InlineData(float.PositiveInfinity, 256)]
    [InlineData(0.5f, PolynomialFit.Terms - 1)]
    public void Samples_that_cannot_be_fitted_give_no_fit_and_zero_coefficients(float bad, int count)
    {
        var samples = Sample(x => x, count);
        // 0.5 is a valid value, so in that case it is the count, one below Terms, that must cause
        // the refusal.
        samples[count / 2] = bad;
        var c = new float[PolynomialFit.Terms];
        // Filling with 7 first proves that the zeros are written by TryFit and were not just left
        // over.
        Array.Fill(c, 7f);

        Assert.False(PolynomialFit.TryFit(samples, c, out float error));

        Assert.All(c, v => Assert.Equal(0f, v));
        Assert.Equal(float.PositiveInfinity, error);
    }
}
