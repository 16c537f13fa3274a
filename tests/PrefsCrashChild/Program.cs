using System.Globalization;
using Outbreak.Engine.Preferences;

// Sets preferences in a loop and prints each step number once its set has returned, so whoever
// kills this process knows which values must have reached the disk.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: PrefsCrashChild DATA_DIR");
    return 2;
}

using var prefs = SqlitePrefs.Open(args[0]);
if (!prefs.IsPersistent)
{
    Console.Error.WriteLine("prefs store is not on disk");
    return 1;
}

// Bounded so an orphaned child stops by itself.
for (var i = 0; i < 200_000; i++)
{
    switch (i % 3)
    {
        case 0: prefs.SetInt($"k{i}", i); break;
        case 1: prefs.SetFloat($"k{i}", i + 0.25f); break;
        default: prefs.SetString($"k{i}", i.ToString("x", CultureInfo.InvariantCulture)); break;
    }
    prefs.SetInt($"slot{i % 50}", i);
    Console.Out.WriteLine(i.ToString(CultureInfo.InvariantCulture));
}
return 0;
