using Outbreak.Engine.Rendering;

namespace Outbreak.Engine.Desktop;

/// <summary>
/// The shader of the 3D pass: half-Lambert sun, up to four point lights, hemisphere-tinted ambient, the
/// mesh's baked light (carried in the tangent attribute), texture × colour × vertex colour, emission and a
/// rim glow, then fog by distance from the eye; a glowing material's emission and rim hold through the fog to
/// its reach, where the surface also fades to a lighter fog (its silhouette), and a small one can be grown so it
/// stays a few pixels across far away. Attribute and matrix
/// names are raylib's defaults, so raylib binds them. It comes in two builds: with the alpha cut-out and
/// without it, since a shader that may discard loses the early depth test (dear on software renderers).
/// </summary>
internal static class LitShader
{
    public const int MaxPointLights = 4;

    /// <summary>The fragment shader's fogMode for <paramref name="settings"/>.</summary>
    public static int FogModeOf(RenderSettings settings) => !settings.FogEnabled ? 0 : settings.FogMode switch
    {
        FogMode.Linear => 1,
        FogMode.Exponential => 2,
        _ => 3,
    };

    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in vec4 vertexTangent;     // rgb: baked light

        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 uvTransform; // xy tiling, zw offset
        uniform float grow;       // world size per metre of distance the mesh's longest side keeps; 0 for its true size
        uniform vec3 viewPosition;

        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;
        out vec3 fragBaked;

        void main()
        {
            fragBaked = vertexTangent.rgb;
            vec3 local = vertexPosition;
            if (grow > 0.0)
            {
                // About its own origin, so a far glint stays a dot rather than vanishing between pixels.
                float side = max(length(matModel[0].xyz), max(length(matModel[1].xyz), length(matModel[2].xyz)));
                float want = distance(matModel[3].xyz, viewPosition) * grow;
                local *= max(1.0, want / max(side, 0.00001));
            }
            fragPosition = vec3(matModel * vec4(local, 1.0));
            fragTexCoord = vertexTexCoord * uvTransform.xy + uvTransform.zw;
            fragNormal = mat3(matNormal) * vertexNormal;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(local, 1.0);
        }
        """;

    /// <summary>The fragment shader; <paramref name="cutout"/> adds the discard below the material's alpha cut-off.</summary>
    public static string Fragment(bool cutout) => FragmentTemplate.Replace("CUTOUT", cutout ? "if (albedo.a < alphaCutoff) discard;" : "");

    private const string FragmentTemplate = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;
        in vec3 fragBaked;

        uniform sampler2D texture0;
        uniform vec4 baseColor;
        uniform vec3 emission;
        uniform vec3 rim;
        uniform float glowReach;   // emission and rim shine through the fog undimmed this far; 0 fogs them too
        uniform vec3 silhouette;   // within the glow's reach the surface fades to the fog plus this, not to the fog
        uniform int unlit;
        uniform int transparent;
        uniform float alphaCutoff;

        uniform vec3 ambient;
        uniform vec3 sunDirection; // where the rays travel
        uniform vec3 sunColor;     // colour times intensity; black when there is no sun
        uniform int pointCount;
        uniform vec3 pointPosition[4];
        uniform vec3 pointColor[4];
        uniform float pointRange[4];

        uniform vec3 viewPosition;
        uniform int fogMode;       // 0 off, 1 linear, 2 exponential, 3 exponential squared
        uniform vec3 fogColor;
        uniform vec3 fogParams;    // density, start, end

        out vec4 finalColor;

        void main()
        {
            vec4 albedo = texture(texture0, fragTexCoord) * baseColor * fragColor;
            CUTOUT
            vec3 colour = albedo.rgb;
            if (unlit == 0)
            {
                vec3 n = normalize(fragNormal);
                if (!gl_FrontFacing) n = -n;
                // Sky above is brighter than the ground below.
                vec3 light = ambient * (0.7 + 0.3 * n.y) + fragBaked;
                float wrap = dot(n, -sunDirection) * 0.5 + 0.5;
                light += sunColor * (wrap * wrap);
                for (int i = 0; i < 4; i++)
                {
                    if (i >= pointCount) break;
                    vec3 toLight = pointPosition[i] - fragPosition;
                    float d2 = dot(toLight, toLight);
                    // Beyond its range a light adds nothing.
                    if (d2 >= pointRange[i] * pointRange[i]) continue;
                    float d = sqrt(d2);
                    float fade = clamp(1.0 - d / pointRange[i], 0.0, 1.0);
                    light += pointColor[i] * max(dot(n, toLight / max(d, 0.0001)), 0.0) * fade * fade;
                }
                colour *= light;
            }
            vec3 glow = emission;

            vec3 toEye = viewPosition - fragPosition;
            float dist = length(toEye);
            if (rim != vec3(0.0))
            {
                vec3 rn = normalize(fragNormal);
                float edge = 1.0 - abs(dot(rn, toEye / max(dist, 0.0001)));
                glow += rim * (edge * edge * edge);
            }
            float visibility = 1.0;
            if (fogMode == 1) visibility = clamp((fogParams.z - dist) / max(fogParams.z - fogParams.y, 0.0001), 0.0, 1.0);
            else if (fogMode == 2) visibility = exp(-fogParams.x * dist);
            else if (fogMode == 3) { float k = fogParams.x * dist; visibility = exp(-k * k); }
            // The glow is fogged like the surface unless it holds: full to most of its reach, then easing into the fog.
            float held = glowReach > 0.0 ? 1.0 - smoothstep(glowReach * 0.8, glowReach, dist) : 0.0;
            vec3 fogged = mix(fogColor + silhouette * held, colour, visibility);
            finalColor = vec4(fogged + glow * max(visibility, held), transparent == 1 ? albedo.a : 1.0);
        }
        """;
}
