using System.Numerics;

namespace Talonmere.Engine;

/// <summary>
/// A function of one value drawn through keys: between two keys it follows a smooth cubic whose
/// slopes at the keys are the average slopes of their neighbours (flat at the ends), and outside the
/// keys it holds the first or last value. Used by designers for scales, positions and depths along a
/// range, for example the layout of a carousel.
/// </summary>
public sealed class Curve
{
    private readonly Vector2[] _keys;
    private readonly float[] _slopes;

    /// <summary>A curve through <paramref name="keys"/> (time, value), sorted by time.</summary>
    public Curve(params Vector2[] keys)
    {
        _keys = [.. keys];
        Array.Sort(_keys, static (a, b) => a.X.CompareTo(b.X));
        _slopes = new float[_keys.Length];
        for (int i = 0; i < _keys.Length; i++)
        {
            if (i == 0 || i == _keys.Length - 1)
            {
                _slopes[i] = 0f;
                continue;
            }
            var a = _keys[i - 1];
            var b = _keys[i + 1];
            _slopes[i] = b.X > a.X ? (b.Y - a.Y) / (b.X - a.X) : 0f;
        }
    }

    /// <summary>The curve's value at <paramref name="t"/>.</summary>
    public float Evaluate(float t)
    {
        int n = _keys.Length;
        if (n == 0)
        {
            return 0f;
        }
        if (n == 1 || t <= _keys[0].X)
        {
            return _keys[0].Y;
        }
        if (t >= _keys[n - 1].X)
        {
            return _keys[n - 1].Y;
        }
        int i = 1;
        while (_keys[i].X < t)
        {
            i++;
        }
        var a = _keys[i - 1];
        var b = _keys[i];
        float span = b.X - a.X;
        if (span <= 0f)
        {
            return b.Y;
        }
        float u = (t - a.X) / span;
        float u2 = u * u;
        float u3 = u2 * u;
        // Cubic Hermite between the two keys.
        return (2f * u3 - 3f * u2 + 1f) * a.Y + (u3 - 2f * u2 + u) * span * _slopes[i - 1]
            + (-2f * u3 + 3f * u2) * b.Y + (u3 - u2) * span * _slopes[i];
    }
}
