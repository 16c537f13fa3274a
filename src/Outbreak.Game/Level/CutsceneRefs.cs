using System.Numerics;
using Outbreak.Engine.Core;
using Outbreak.Engine.Video;

namespace Outbreak.Game.Level;

/// <summary>What <see cref="CutsceneKit.Build"/> made, for the scene to wire into its video script.</summary>
public sealed record CutsceneRefs(SceneObject CanvasObj, VideoPlayer Player, SceneObject SkipButton, VideoClip Intro, VideoClip Ending);
