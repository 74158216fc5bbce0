namespace Dunefall.Objects;

/// <summary>One key of an <see cref="AnimationCurve"/>: a value at a time with the slopes either side.</summary>
[Serializable]
public struct CurveKey
{
    public float Time;
    public float Value;
    public float InTangent;
    public float OutTangent;

    public CurveKey(float time, float value, float inTangent = 0f, float outTangent = 0f)
    {
        Time = time;
        Value = value;
        InTangent = inTangent;
        OutTangent = outTangent;
    }
}

/// <summary>
/// A value over time given by keys with Hermite segments between them; before the first key and after the last
/// the end values hold. Level data shapes motions with it (a platform easing in and out along its track).
/// </summary>
[Serializable]
public sealed class AnimationCurve
{
    public CurveKey[] Keys = Array.Empty<CurveKey>();

    public AnimationCurve() { }

    public AnimationCurve(params CurveKey[] keys)
    {
        Keys = keys;
        Array.Sort(Keys, (a, b) => a.Time.CompareTo(b.Time));
    }

    /// <summary>Flat at both ends: eases in from <paramref name="v0"/> and out to <paramref name="v1"/>.</summary>
    public static AnimationCurve EaseInOut(float t0, float v0, float t1, float v1) =>
        new(new CurveKey(t0, v0), new CurveKey(t1, v1));

    public static AnimationCurve Linear(float t0, float v0, float t1, float v1)
    {
        float slope = t1 == t0 ? 0f : (v1 - v0) / (t1 - t0);
        return new AnimationCurve(new CurveKey(t0, v0, slope, slope), new CurveKey(t1, v1, slope, slope));
    }

    public float Evaluate(float time)
    {
        var keys = Keys;
        if (keys.Length == 0) return 0f;
        if (time <= keys[0].Time) return keys[0].Value;
        if (time >= keys[^1].Time) return keys[^1].Value;
        int i = 1;
        while (keys[i].Time < time) i++;
        var a = keys[i - 1];
        var b = keys[i];
        float span = b.Time - a.Time;
        if (span <= 0f) return b.Value;
        float u = (time - a.Time) / span;
        float u2 = u * u, u3 = u2 * u;
        float h00 = 2 * u3 - 3 * u2 + 1, h10 = u3 - 2 * u2 + u, h01 = -2 * u3 + 3 * u2, h11 = u3 - u2;
        return h00 * a.Value + h10 * span * a.OutTangent + h01 * b.Value + h11 * span * b.InTangent;
    }
}
