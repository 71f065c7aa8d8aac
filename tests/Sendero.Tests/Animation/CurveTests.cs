/*
 * Checks the value a curve gives between, on and outside its keys, for each interpolation and for
 * mixed ones. Curves are built straight from keys, with no library or engine. A key's mode governs
 * the span that starts at it.
 */
using Sendero.Platform.Animation;

namespace Sendero.Tests.Animation;

public class CurveTests
{
    /// <summary>
    /// A peak of 10 at time 1 between zeros at 0 and 2. Times outside that range give the end key's
    /// value.
    /// </summary>
    private static Curve Make(CurveInterpolation mode) =>
        new(new CurveKey(0, 0, mode), new CurveKey(1, 10, mode), new CurveKey(2, 0, mode));

    [Theory]
    [InlineData(CurveInterpolation.Linear, -1f, 0f)]
    [InlineData(CurveInterpolation.Linear, 0.25f, 2.5f)]
    [InlineData(CurveInterpolation.Linear, 1.5f, 5f)]
    [InlineData(CurveInterpolation.Linear, 3f, 0f)]
    [InlineData(CurveInterpolation.Step, 0.99f, 0f)]
    [InlineData(CurveInterpolation.Step, 1f, 10f)]
    [InlineData(CurveInterpolation.Step, 1.5f, 10f)]
    [InlineData(CurveInterpolation.Step, 2f, 0f)]
    // Smooth: a Hermite with flat tangents at the ends and at the peak, so u = 0.5 lands halfway and u = 0.25 at 0.15625.
    [InlineData(CurveInterpolation.Smooth, 0.5f, 5f)]
    [InlineData(CurveInterpolation.Smooth, 0.25f, 1.5625f)]
    [InlineData(CurveInterpolation.Smooth, 1.75f, 1.5625f)]
    public void EvaluatesEachInterpolation(CurveInterpolation mode, float t, float expected) =>
        Assert.Equal(expected, Make(mode).Evaluate(t), 4);

    [Fact]
    public void KeysWithoutAModeAreLinear()
    {
        // The later key is given first; the halfway value 3 shows that the order of arguments does
        // not matter here.
        var curve = new Curve(new CurveKey(1, 4), new CurveKey(0, 2));
        Assert.Equal(3f, curve.Evaluate(0.5f), 5);
        Assert.Equal(CurveInterpolation.Linear, curve.Keys[0].Interpolation);
    }

    [Fact]
    public void ModesMixPerKey()
    {
        var curve = new Curve(new CurveKey(0, 0, CurveInterpolation.Step), new CurveKey(1, 1), new CurveKey(2, 3));
        Assert.Equal(0f, curve.Evaluate(0.9f));
        // The middle key has no mode, so its span runs linearly from 1 to 3.
        Assert.Equal(2f, curve.Evaluate(1.5f), 5);
    }

    [Fact]
    public void SmoothNeverSwingsPastItsKeys()
    {
        // Uneven spacing and a steep climb: a plain chord tangent would overshoot 1 before the last key.
        var curve = new Curve(new CurveKey(0, 0, CurveInterpolation.Smooth), new CurveKey(0.1f, 0.9f, CurveInterpolation.Smooth),
            new CurveKey(2, 1, CurveInterpolation.Smooth));
        // The climb is 9 per second in the first span and about 0.05 in the second, sampled every
        // 0.01.
        for (float t = 0; t <= 2; t += 0.01f)
        {
            float v = curve.Evaluate(t);
            Assert.InRange(v, 0f, 1f);
        }
    }

    [Fact]
    public void KeysAtTheSameTimeMakeAJump()
    {
        // Of the two keys at time 1, the first ends the span before the jump and the second starts
        // the one after. The value at exactly 1 is not checked.
        var curve = new Curve(new CurveKey(0, 0), new CurveKey(1, 0), new CurveKey(1, 5), new CurveKey(2, 5));
        Assert.Equal(0f, curve.Evaluate(0.999f), 3);
        Assert.Equal(5f, curve.Evaluate(1.001f), 3);
    }
}
