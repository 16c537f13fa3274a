namespace Outbreak.Architecture.Tests;

/// <summary>The engine's folders form a directed acyclic graph with Core at the bottom.</summary>
public class EngineFolderTests() : FolderTableTests(Engine, Allowed)
{
    private const string Engine = "Outbreak.Engine";

    /// <summary>
    /// Bottom up: Core on the leaves; the front doors and the systems on Core; UI on drawing and input;
    /// Backend wires the systems to a device, Runtime sequences and drives the frame, Automation plays
    /// scripts through it, Replay records a session and plays it back through both. Every folder may also use the leaves.
    /// </summary>
    public static readonly AllowedEdges Allowed = new(
        leaves: ["Mathematics", "Diagnostics"],
        table:
        [
            ("Core", []),
            ("Timing", ["Core"]),
            ("Inputs", ["Core"]),
            ("Platform", ["Core"]),
            ("Preferences", ["Core"]),
            ("SceneManagement", ["Core"]),
            ("Collision", ["Core"]),
            ("Animation", ["Core"]),
            ("Audio", ["Core"]),
            ("Pathfinding", ["Core", "Collision", "SceneManagement"]),
            ("Rendering", ["Core", "Collision", "Inputs", "SceneManagement"]),
            ("UI", ["Core", "Inputs", "Rendering", "SceneManagement"]),
            ("Video", ["Core", "UI"]),
            ("Backend", ["Core", "Animation", "Audio", "Collision", "Inputs", "UI"]),
            ("Runtime", ["Core", "Backend", "Inputs", "Preferences", "SceneManagement"]),
            ("Automation", ["Core", "Backend", "Inputs", "Platform", "Preferences", "Runtime", "SceneManagement", "UI"]),
            ("Replay", ["Core", "Audio", "Automation", "Backend", "Inputs", "Preferences", "Runtime", "SceneManagement", "UI"]),
        ]);
}
