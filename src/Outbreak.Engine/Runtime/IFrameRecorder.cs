using Outbreak.Engine.Core;
using Outbreak.Engine.Inputs;

namespace Outbreak.Engine.Runtime;

/// <summary>What a <see cref="FrameDriver"/> tells a recording of the session, on the frame's own thread.</summary>
public interface IFrameRecorder
{
    /// <summary>
    /// The frame's input is complete (devices polled, the script played) and about to be committed;
    /// <paramref name="frameTime"/> is the unscaled time the frame will advance. Must not wait or allocate.
    /// </summary>
    void InputReady(World world, InputState input, float frameTime);

    /// <summary>The frame has ended (drawn, destroys and a scene switch done). Must not wait or allocate.</summary>
    void FrameEnded(World world);
}
