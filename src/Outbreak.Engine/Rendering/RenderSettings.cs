using Outbreak.Engine.Core;
using Outbreak.Engine.Mathematics;
using Outbreak.Engine.SceneManagement;

namespace Outbreak.Engine.Rendering;

public enum FogMode
{
    /// <summary>From none at <see cref="RenderSettings.FogStart"/> to full at <see cref="RenderSettings.FogEnd"/>.</summary>
    Linear,

    /// <summary>Visibility e^(-density·distance).</summary>
    Exponential,

    /// <summary>Visibility e^(-(density·distance)²): clear near, thick far.</summary>
    ExponentialSquared,
}

/// <summary>
/// Ambient light and fog of what is on screen. Each loaded scene has its own (a menu does not inherit the
/// level's fog); scene builders set <see cref="Current"/>, which is the running world's active scene's.
/// </summary>
public sealed class RenderSettings
{
    /// <summary>Light that reaches every surface from all around (brighter on faces that look up).</summary>
    public Color Ambient { get; set; } = new(0.42f, 0.44f, 0.48f);

    public bool FogEnabled { get; set; }

    public FogMode FogMode { get; set; } = FogMode.ExponentialSquared;

    public Color FogColor { get; set; } = new(0.5f, 0.55f, 0.6f);

    public float FogDensity { get; set; } = 0.02f;

    public float FogStart { get; set; } = 10f;

    public float FogEnd { get; set; } = 100f;

    /// <summary>The running world's active scene's settings.</summary>
    public static RenderSettings Current => For(World.Current);

    public static RenderSettings For(World world) => world.Services.GetOrAdd<SceneRenderSettings>().For(world.Scenes.Active);

    public static RenderSettings For(Scene scene) => World.Service<SceneRenderSettings>().For(scene);

    /// <summary>How much of a surface at <paramref name="distance"/> shows through the fog: 1 clear, 0 all fog.</summary>
    public float FogVisibility(float distance)
    {
        if (!FogEnabled) return 1f;
        distance = Math.Max(distance, 0f);
        var density = Math.Max(FogDensity, 0f);
        return FogMode switch
        {
            FogMode.Linear => FogEnd > FogStart ? Mathf.Clamp01((FogEnd - distance) / (FogEnd - FogStart)) : distance < FogEnd ? 1f : 0f,
            FogMode.Exponential => MathF.Exp(-density * distance),
            _ => MathF.Exp(-(density * distance) * (density * distance)),
        };
    }

    /// <summary>Beyond this distance the fog hides everything (to under 1/255): the renderer stops drawing there.</summary>
    public float FullFogDistance
    {
        get
        {
            if (!FogEnabled) return float.PositiveInfinity;
            const float Hidden = 5.55f; // -ln(1/255)
            var density = Math.Max(FogDensity, 0f);
            return FogMode switch
            {
                FogMode.Linear => Math.Max(FogEnd, 0f),
                FogMode.Exponential => density > 0f ? Hidden / density : float.PositiveInfinity,
                _ => density > 0f ? MathF.Sqrt(Hidden) / density : float.PositiveInfinity,
            };
        }
    }
}
