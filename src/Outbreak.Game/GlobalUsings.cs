// The game's feature namespaces, visible across the project.
global using Outbreak.Game.Ads;
global using Outbreak.Game.Art;
global using Outbreak.Game.Core;
global using Outbreak.Game.Level;
global using Outbreak.Game.Level.City;
global using Outbreak.Game.Level.Hud;
global using Outbreak.Game.Menu;
global using Outbreak.Game.Store;
global using Outbreak.Game.Ui;
