// The engine's namespaces, one per folder.
global using Outbreak.Engine.Animation;
global using Outbreak.Engine.Audio;
global using Outbreak.Engine.Automation;
global using Outbreak.Engine.Backend;
global using Outbreak.Engine.Collision;
global using Outbreak.Engine.Core;
global using Outbreak.Engine.Diagnostics;
global using Outbreak.Engine.Inputs;
global using Outbreak.Engine.Mathematics;
global using Outbreak.Engine.Pathfinding;
global using Outbreak.Engine.Platform;
global using Outbreak.Engine.Preferences;
global using Outbreak.Engine.Rendering;
global using Outbreak.Engine.SceneManagement;
global using Outbreak.Engine.Timing;
global using Outbreak.Engine.UI;
global using Outbreak.Engine.Video;
