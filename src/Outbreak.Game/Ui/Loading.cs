using Outbreak.Engine.Core;
using Outbreak.Engine.Diagnostics;
using Outbreak.Engine.SceneManagement;
using Outbreak.Engine.UI;


namespace Outbreak.Game.Ui;

/// <summary>
/// Loads a scene in the background behind a progress bar as soon as its panel is shown, and lets the
/// engine switch to it once loading is complete (a held-back load reports 0.9 when it is ready).
/// </summary>
public sealed class Loading : Component
{
    /// <summary>Name of the scene to load; when empty, <see cref="buildIndex"/> is used.</summary>
    public string sceneName = "";
    public int buildIndex = 2;
    public Slider? loadingSlider;
    public SceneLoadOperation? asyncOperation;

    protected override void OnEnable()
    {
        var index = ResolveIndex();
        if (index < 0) return;
        asyncOperation = Scenes.LoadAsync(index);
        if (asyncOperation is not null) asyncOperation.AllowSceneActivation = false;
    }

    protected override void OnUpdate()
    {
        if (asyncOperation is null) return;
        loadingSlider?.Value = asyncOperation.Progress;
        if (asyncOperation.Progress >= 0.9f) asyncOperation.AllowSceneActivation = true;
    }

    private int ResolveIndex()
    {
        if (sceneName.Length == 0) return buildIndex;
        var scenes = World.Scenes;
        foreach (var i in scenes.BuildIndices)
            if (scenes.NameOf(i) == sceneName) return i;
        Log.Error("Loading: no scene is named '" + sceneName + "'");
        return -1;
    }
}
