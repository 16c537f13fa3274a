using Outbreak.Engine.Core;

namespace Outbreak.Engine.Preferences;

/// <summary>A world's preferences store: handed in with its options, or an empty one in memory when none was.</summary>
public static class WorldPrefs
{
    extension(WorldOptions options)
    {
        public IPrefsStore? Prefs
        {
            get => options.Service<IPrefsStore>();
            set => options.SetService(value);
        }
    }

    extension(World world)
    {
        public IPrefsStore Prefs => world.Services.Find<IPrefsStore>() ?? world.Services.Add<IPrefsStore>(SqlitePrefs.OpenInMemory());
    }
}
