using Outbreak.Engine.Core;
using Outbreak.Engine.SceneManagement;
using Outbreak.Engine.Timing;


namespace Outbreak.Game.Ui;

/// <summary>Switches to scene <see cref="sceneNumber"/> 3 s after it first runs, undoing a pause first so the wait can pass.</summary>
public sealed class SceneLoader : Component
{
    public const float DelaySeconds = 3f;

    public int sceneNumber;

    protected override void OnStart()
    {
        Time.TimeScale = 1f;
        Invoke(nameof(LoadScene), DelaySeconds);
    }

    public void LoadScene() => Scenes.Load(sceneNumber);
}
