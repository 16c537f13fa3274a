// The house palette, type sizes and spacing by their short names (Palette.Toxic, TextSize.Heading, Spacing.Margin).
global using static Outbreak.Game.Style.Theme;
