using System.Numerics;
using Outbreak.Engine.Collision;
using Outbreak.Engine.Core;
using Outbreak.Engine.Mathematics;

namespace Outbreak.Engine.Rendering;

/// <summary>
/// A label in the world: its text faces the camera, centred on the object's position, and is sized in world
/// units, so it shrinks with distance. It hides behind the camera, beyond the far plane and behind scene
/// geometry (colliders on the label's own object, its parents and its children do not count).
/// </summary>
public sealed class TextMesh : Component
{
    // A label resting on a surface must not be hidden by that surface.
    private const float OcclusionSlack = 0.05f;

    private World? registeredIn;
    private string text = "";
    private string prefix = "";
    private string shown = "";
    private float characterSize = 0.4f;

    /// <summary>Line breaks start new lines; each line is centred.</summary>
    public string Text
    {
        get => text;
        set
        {
            text = value ?? "";
            shown = prefix.Length == 0 ? text : prefix + text;
        }
    }

    /// <summary>Drawn just before <see cref="Text"/> (a sign or a unit), so the text itself can stay a plain value.</summary>
    public string Prefix
    {
        get => prefix;
        set
        {
            prefix = value ?? "";
            shown = prefix.Length == 0 ? text : prefix + text;
        }
    }

    /// <summary>What is drawn: <see cref="Prefix"/> then <see cref="Text"/>, joined once when either changes.</summary>
    public string ShownText => shown;

    public Color Color { get; set; } = Color.White;

    /// <summary>World height of one line of text; anything not positive and finite hides the label.</summary>
    public float CharacterSize
    {
        get => characterSize;
        set => characterSize = float.IsFinite(value) && value > 0f ? value : 0f;
    }

    public bool Bold { get; set; }

    /// <summary>Drawn as a thin rim around the glyphs so the text reads on any background; alpha 0 turns it off.</summary>
    public Color OutlineColor { get; set; } = new(0f, 0f, 0f, 0.6f);

    /// <summary>
    /// Where the label shows through <paramref name="camera"/> in a window of <paramref name="windowSize"/>:
    /// the centre of its text in pixels (top-left origin) and the pixel height of one line. False when it is
    /// not drawn: inactive or disabled, no text (a prefix alone is not drawn), a layer the camera does not see,
    /// behind the camera or beyond its far plane, or hidden behind a collider.
    /// </summary>
    public bool TryGetScreenPlacement(Camera camera, Vector2 windowSize, out Vector2 centre, out float lineHeight)
    {
        centre = default;
        lineHeight = 0f;
        if (!IsActiveAndEnabled || text.Length == 0 || characterSize <= 0f || Color.A <= 0f) return false;
        if (camera is null || !camera.IsActiveAndEnabled || !camera.SeesLayer(SceneObject.Layer)) return false;
        var position = Transform.Position;
        var perUnit = camera.PixelsPerUnitAt(position, windowSize);
        if (perUnit <= 0f) return false;
        var eye = camera.Transform.Position;
        if (Vector3.Dot(position - eye, camera.Transform.Forward) > camera.ClipPlanes.Far) return false;
        if (camera.WorldToScreenPoint(position, windowSize) is not Vector2 screen) return false;
        if (IsOccluded(eye, position)) return false;
        centre = screen;
        lineHeight = characterSize * perUnit;
        return true;
    }

    private bool IsOccluded(Vector3 eye, Vector3 position)
    {
        var toLabel = position - eye;
        var distance = toLabel.Length() - OcclusionSlack;
        if (distance <= 0f) return false;
        var hits = TextMeshRegistry.Of(World).Hits;
        var n = Physics.RaycastNonAlloc(new Ray(eye, toLabel), hits, distance);
        var own = Transform;
        var blocked = false;
        for (var i = 0; i < n && !blocked; i++)
            blocked = hits[i].Transform is Transform t && !t.IsChildOf(own) && !own.IsChildOf(t);
        // Do not keep colliders alive through the scratch array.
        Array.Clear(hits, 0, n);
        return blocked;
    }

    protected override void OnEnable()
    {
        registeredIn = World;
        TextMeshRegistry.Of(registeredIn).Labels.Add(this);
    }

    protected override void OnDisable()
    {
        if (registeredIn is not null) TextMeshRegistry.Of(registeredIn).Labels.Remove(this);
        registeredIn = null;
    }
}

/// <summary>The enabled labels of one world, so the renderer does not walk the hierarchy to find them.</summary>
internal sealed class TextMeshRegistry
{
    public List<TextMesh> Labels { get; } = [];

    /// <summary>Scratch for the occlusion ray; nearest hits come first, so a few are plenty.</summary>
    public RaycastHit[] Hits { get; } = new RaycastHit[8];

    public static TextMeshRegistry Of(World world) => world.Services.GetOrAdd<TextMeshRegistry>();
}
