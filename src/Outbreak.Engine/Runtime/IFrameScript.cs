using Outbreak.Engine.Core;

namespace Outbreak.Engine.Runtime;

/// <summary>What a <see cref="FrameDriver"/> plays before each frame's input is committed: a script's steps.</summary>
public interface IFrameScript
{
    /// <summary>Plays this frame's part; a failure of the script escapes and abandons the frame.</summary>
    void Tick(World world, float frameTime);

    /// <summary>Where this frame's screenshot goes, once it is drawn; null when none was asked for.</summary>
    string? TakeScreenshotRequest();

    /// <summary>This frame's screenshot has been asked for and not yet taken.</summary>
    bool ScreenshotPending { get; }
}
