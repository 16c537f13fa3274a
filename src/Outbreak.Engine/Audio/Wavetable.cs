namespace Outbreak.Engine.Audio;

/// <summary>One cycle of a waveform, read with linear interpolation: cheap enough for long music renders.</summary>
public static class Wavetable
{
    private const int Size = 4096;

    public static readonly float[] Sine = Build(static p => MathF.Sin(p));

    /// <summary>Warm and round: the fundamental with a little second and third harmonic.</summary>
    public static readonly float[] Pad = Build(static p => MathF.Sin(p) + 0.25f * MathF.Sin(2f * p) + 0.1f * MathF.Sin(3f * p));

    /// <summary>The table's value <paramref name="cycles"/> periods in (only the fraction counts).</summary>
    public static float Read(float[] table, float cycles)
    {
        var x = Synth.Frac(cycles) * Size;
        var i = (int)x;
        var f = x - i;
        var a = table[i & (Size - 1)];
        var b = table[(i + 1) & (Size - 1)];
        return a + (b - a) * f;
    }

    private static float[] Build(Func<float, float> shape)
    {
        var t = new float[Size];
        for (var i = 0; i < Size; i++) t[i] = shape(2f * MathF.PI * i / Size);
        return t;
    }
}
