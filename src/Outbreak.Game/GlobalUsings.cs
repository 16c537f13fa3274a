// The game's feature namespaces, visible across the project.
global using Outbreak.Game.Ads;
global using Outbreak.Game.Art;
global using Outbreak.Game.Core;
global using Outbreak.Game.Level;
global using Outbreak.Game.Level.City;
global using Outbreak.Game.Menu;
global using Outbreak.Game.Store;
global using Outbreak.Game.Ui;
// The house palette, type sizes and spacing by their short names (Palette.Toxic, TextSize.Heading, Spacing.Margin).
global using static Outbreak.Game.Ui.Theme;
