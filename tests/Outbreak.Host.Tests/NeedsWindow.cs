namespace Outbreak.Host.Tests;

/// <summary>
/// What the real-window tests need from the machine. Missing, the test is reported as skipped, naming what to
/// install; where the machine promises it (CI sets OUTBREAK_REQUIRE_WINDOW_TESTS=1 after installing Xvfb and the
/// fonts), the test fails instead, so a broken install cannot pass as a green run.
/// </summary>
internal static class NeedsWindow
{
    public const string RequiredVariable = "OUTBREAK_REQUIRE_WINDOW_TESTS";

    public static bool Required => Environment.GetEnvironmentVariable(RequiredVariable) == "1";

    /// <summary>The path of xvfb-run, or skips (fails where required) when it is not on PATH.</summary>
    public static string XvfbRun() => Tool("xvfb-run", "xvfb-run is not installed; install xvfb to run the windowed test");

    /// <summary>The path of Xvfb itself, or skips (fails where required).</summary>
    public static string Xvfb() => Tool("Xvfb", "Xvfb is not installed; install xvfb to compare the reference pictures");

    /// <summary>Skips (fails where required) unless <paramref name="present"/>.</summary>
    public static void Have(bool present, string what)
    {
        if (present) return;
        if (Required) Assert.Fail($"{what} ({RequiredVariable}=1 says this machine has it)");
        Skip.If(true, what);
    }

    private static string Tool(string name, string what)
    {
        var path = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Select(d => Path.Combine(d, name))
            .FirstOrDefault(File.Exists);
        Have(path is not null, what);
        return path!;
    }
}
