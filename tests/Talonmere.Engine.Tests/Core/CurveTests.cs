/*
 * Samples a keyed curve at its keys, beyond its ends and in between, and Perlin noise at close
 * points along one line, to check range and smoothness.
 */
using System.Numerics;

namespace Talonmere.Engine.Tests.Core;

public sealed class CurveTests
{
    [Fact]
    public void A_curve_passes_through_its_keys_holds_its_ends_and_stays_smooth_between()
    {
        // The keys are given out of order (1, 0, 0.5), so the results below hold only if the curve
        // orders them by X.
        var c = new Curve(new Vector2(1f, 0f), new Vector2(0f, 0f), new Vector2(0.5f, 1f));
        Assert.Equal(0f, c.Evaluate(0f));
        Assert.Equal(1f, c.Evaluate(0.5f));
        Assert.Equal(0f, c.Evaluate(1f));
        Assert.Equal(0f, c.Evaluate(-3f));
        Assert.Equal(0f, c.Evaluate(7f));
        // Symmetric keys give a symmetric curve that never overshoots its peak.
        for (float t = 0f; t <= 0.5f; t += 0.05f)
        {
            Assert.Equal(c.Evaluate(t), c.Evaluate(1f - t), 4);
            Assert.InRange(c.Evaluate(t), 0f, 1f);
        }
        Assert.True(c.Evaluate(0.25f) is > 0.2f and < 0.8f);
    }

    [Fact]
    public void Perlin_noise_stays_between_0_and_1_and_varies_smoothly()
    {
        // Opposite starting values let the first sample replace both min and max.
        float min = 1f, max = 0f, step = 0f;
        float last = PerlinNoise.Sample(2.3f, 0f);
        for (int i = 1; i < 2000; i++)
        {
            float v = PerlinNoise.Sample(2.3f, i * 0.01f);
            min = MathF.Min(min, v);
            max = MathF.Max(max, v);
            step = MathF.Max(step, MathF.Abs(v - last));
            last = v;
        }
        // A flat result of 0.5 would fail both range checks, so the noise must really spread as
        // well as stay within 0 and 1.
        Assert.InRange(min, 0f, 0.4f);
        Assert.InRange(max, 0.6f, 1f);
        Assert.True(step < 0.05f, $"a jump of {step} between close samples");
    }
}
