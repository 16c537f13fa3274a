using Outbreak.Engine.Diagnostics;

namespace Outbreak.Engine.Inputs;

/// <summary>
/// At start, hands the pad mappings the player or a launcher supplied to the device layer: those in
/// SDL_GAMECONTROLLERCONFIG (which launchers with their own controller layer set) and those in
/// gamecontrollerdb.txt in the data folder. Bad lines are logged and skipped; nothing here stops the game.
/// </summary>
public static class GamepadMappingLoader
{
    public const string EnvironmentVariable = "SDL_GAMECONTROLLERCONFIG";

    public const string FileName = "gamecontrollerdb.txt";

    /// <summary>Reads both sources and hands what passed the check to <paramref name="pad"/>; returns the mappings taken.</summary>
    public static int Load(IGamepadOutput pad, string? environmentValue, string dataDir)
    {
        var env = GamepadMappings.Read(environmentValue);
        Report(EnvironmentVariable, env);
        var path = Path.Combine(dataDir, FileName);
        var file = GamepadMappings.Read(ReadFile(path));
        Report(FileName, file);
        var all = env.Taken.Concat(file.Taken).ToList();
        if (all.Count == 0)
        {
            if (env.Bad.Count + file.Bad.Count > 0) Log.Info($"gamepad: no mapping taken from {EnvironmentVariable} or {FileName}");
            return 0;
        }
        try
        {
            var applied = pad.SetMappings(GamepadMappings.Join(all));
            Log.Info($"gamepad: {env.Taken.Count} mapping(s) from {EnvironmentVariable}, {file.Taken.Count} from {FileName}" +
                     (applied >= 0 && applied != all.Count ? $" ({applied} taken by the device layer)" : ""));
        }
        catch (Exception ex)
        {
            Log.Error($"gamepad: the mappings could not be handed over: {ex.Message}");
            return 0;
        }
        return all.Count;
    }

    private static string? ReadFile(string path)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) return null;
            if (info.Length > GamepadMappings.MaxSourceChars)
            {
                Log.Error($"gamepad: {FileName} is {info.Length} bytes, more than a mapping file holds; not read");
                return null;
            }
            return File.ReadAllText(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"gamepad: cannot read {path}: {ex.Message}");
            return null;
        }
    }

    private static void Report(string source, GamepadMappings.SourceResult result)
    {
        foreach (var (line, reason) in result.Bad) Log.Info($"gamepad: {source} line {line} skipped: {reason}");
    }
}
