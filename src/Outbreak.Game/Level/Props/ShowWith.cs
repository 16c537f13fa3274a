using Outbreak.Engine.Core;


namespace Outbreak.Game.Level.Props;

/// <summary>Keeps other objects shown exactly while this one is (a chemical's beacon goes when the chemical is taken).</summary>
public sealed class ShowWith : Component
{
    public SceneObject?[] followers = [];

    protected override void OnEnable() => Set(true);

    protected override void OnDisable() => Set(false);

    private void Set(bool on)
    {
        foreach (var f in followers)
            if (f.IsAlive()) f!.SetActive(on);
    }
}
