using Outbreak.Engine.Core;
using Outbreak.Engine.Diagnostics;
using Outbreak.Game.Options;
using static Outbreak.Game.Core.DifficultyTuning;

namespace Outbreak.Game.Core;

/// <summary>
/// The difficulty this level run plays at. The level takes it from the options when it is built, so a change made
/// later waits for the next start and the run's XP and its result screen agree with what was played.
/// </summary>
public static class LevelDifficulty
{
    private sealed class Shared
    {
        public DifficultyTuning.DifficultyScaling? Current;
    }

    /// <summary>The run's scaling; Normal before any level was built.</summary>
    public static DifficultyTuning.DifficultyScaling Current => World.Service<Shared>().Current ?? DifficultyTuning.For(Difficulty.Normal);

    /// <summary>Makes <paramref name="level"/> the run's difficulty and returns its scaling.</summary>
    public static DifficultyTuning.DifficultyScaling Start(Difficulty level)
    {
        var scaling = DifficultyTuning.For(level);
        World.Service<Shared>().Current = scaling;
        Log.Info("difficulty: " + scaling.Name);
        return scaling;
    }
}
