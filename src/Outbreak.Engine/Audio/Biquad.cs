namespace Outbreak.Engine.Audio;

/// <summary>A two-pole resonant filter; only the band-pass shape is needed so far.</summary>
public sealed class Biquad
{
    private float b0, b2, a1, a2, x1, x2, y1, y2;

    /// <summary>Retunes the filter; what it holds of the signal so far carries on, so sweeps stay smooth.</summary>
    public void BandPass(float freq, float q, int rate)
    {
        var w = 2f * MathF.PI * freq / rate;
        var alpha = MathF.Sin(w) / (2f * q);
        var a0 = 1f + alpha;
        b0 = alpha / a0;
        b2 = -alpha / a0;
        a1 = -2f * MathF.Cos(w) / a0;
        a2 = (1f - alpha) / a0;
    }

    public float Run(float x)
    {
        var y = b0 * x + b2 * x2 - a1 * y1 - a2 * y2;
        x2 = x1;
        x1 = x;
        y2 = y1;
        y1 = y;
        return y;
    }
}
