// Raylib names a few types as the engine does; in this project the bare name is the engine's.
global using Color = Outbreak.Engine.Mathematics.Color;
global using GamepadAxis = Outbreak.Engine.Inputs.GamepadAxis;
global using GamepadButton = Outbreak.Engine.Inputs.GamepadButton;
global using Material = Outbreak.Engine.Rendering.Material;
global using Mesh = Outbreak.Engine.Rendering.Mesh;
global using MouseButton = Outbreak.Engine.Inputs.MouseButton;
global using Ray = Outbreak.Engine.Rendering.Ray;
global using Texture2D = Outbreak.Engine.Rendering.Texture2D;
global using TextureFilter = Outbreak.Engine.Rendering.TextureFilter;
global using Transform = Outbreak.Engine.Core.Transform;
