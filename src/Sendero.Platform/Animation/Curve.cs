namespace Sendero.Platform.Animation;

/// <summary>
/// A keyed curve: a function of time drawn in scene data. Each key says how it moves on to the next one
/// (linear unless told otherwise); the curve is flat beyond its ends. Evaluation allocates nothing.
/// </summary>
public sealed class Curve
{
    private readonly CurveKey[] _keys;
    private readonly float[] _tangents;

    public Curve(params CurveKey[] keys)
    {
        _keys = (CurveKey[])keys.Clone();
        // Insertion sort: stable, so keys that share a time keep their written order (a jump).
        for (int i = 1; i < _keys.Length; i++)
        {
            CurveKey k = _keys[i];
            int j = i - 1;
            while (j >= 0 && _keys[j].Time > k.Time) { _keys[j + 1] = _keys[j]; j--; }
            _keys[j + 1] = k;
        }
        _tangents = AutoTangents(_keys);
    }

    public IReadOnlyList<CurveKey> Keys => _keys;

    /// <summary>Time of the first and last keys (0 when there are none).</summary>
    public float StartTime => _keys.Length == 0 ? 0f : _keys[0].Time;
    public float EndTime => _keys.Length == 0 ? 0f : _keys[^1].Time;

    public float Evaluate(float t)
    {
        CurveKey[] keys = _keys;
        if (keys.Length == 0) return 0f;
        if (t <= keys[0].Time) return keys[0].Value;
        if (t > keys[^1].Time) return keys[^1].Value;

        // The first key at or after t, by halving: keys[i - 1].Time < t <= keys[i].Time.
        int lo = 1, hi = keys.Length - 1;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (t <= keys[mid].Time) hi = mid; else lo = mid + 1;
        }
        int i = lo;
        CurveKey a = keys[i - 1], b = keys[i];
        float span = b.Time - a.Time;
        if (span <= 0) return b.Value;
        float u = (t - a.Time) / span;
        switch (a.Interpolation)
        {
            case CurveInterpolation.Step:
                return t < b.Time ? a.Value : b.Value;
            case CurveInterpolation.Smooth:
            {
                float u2 = u * u, u3 = u2 * u;
                float h00 = 2 * u3 - 3 * u2 + 1, h10 = u3 - 2 * u2 + u, h01 = -2 * u3 + 3 * u2, h11 = u3 - u2;
                return h00 * a.Value + h10 * span * _tangents[i - 1] + h01 * b.Value + h11 * span * _tangents[i];
            }
            default:
                return a.Value + (b.Value - a.Value) * u;
        }
    }

    // Slopes for smooth keys: the chord through the neighbours, but flat at the ends and where the key is a
    // peak or a dip, and never steeper than three times either neighbouring
    // chord, so a smooth stretch never swings past the keys it joins.
    private static float[] AutoTangents(CurveKey[] keys)
    {
        var tangents = new float[keys.Length];
        for (int i = 1; i < keys.Length - 1; i++)
        {
            CurveKey prev = keys[i - 1], key = keys[i], next = keys[i + 1];
            float span = next.Time - prev.Time;
            if (span <= 0) continue;
            float before = key.Value - prev.Value, after = next.Value - key.Value;
            if (before * after <= 0) continue;
            float slopeBefore = before / (key.Time - prev.Time), slopeAfter = after / (next.Time - key.Time);
            float limit = 3f * MathF.Min(MathF.Abs(slopeBefore), MathF.Abs(slopeAfter));
            tangents[i] = Math.Clamp((next.Value - prev.Value) / span, -limit, limit);
        }
        return tangents;
    }
}
