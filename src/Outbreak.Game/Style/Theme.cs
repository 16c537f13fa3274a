using Outbreak.Engine.Mathematics;

namespace Outbreak.Game.Style;

/// <summary>
/// The look every screen shares: the palette, the type sizes and the spacing, in the 1920 x 1080 reference
/// units the canvases scale from. Screens name these instead of typing the values out, so one change here
/// restyles the menu, the store and the level's HUD together.
/// </summary>
public static class Theme
{
    /// <summary>The colours, by what they are for.</summary>
    public static class Palette
    {
        // ---- inks and accents ----

        /// <summary>The game's green: titles, the main buttons, fills and progress.</summary>
        public static readonly Color Toxic = Color.FromHex("#8CF03C");

        /// <summary>Light text and glyphs on dark faces.</summary>
        public static readonly Color Ink = Color.FromHex("#E8EEF0");

        /// <summary>Hints and secondary text.</summary>
        public static readonly Color Muted = Color.FromHex("#9AA8AE");

        /// <summary>Text and glyphs on light faces (green, amber).</summary>
        public static readonly Color Dark = Color.FromHex("#0B120D");

        /// <summary>Prices, levels, the daily bonus and notices.</summary>
        public static readonly Color Amber = Color.FromHex("#F2B233");

        /// <summary>Death: the game-over title, the fire button, ribbons.</summary>
        public static readonly Color Blood = Color.FromHex("#D8322A");

        /// <summary>Health, warnings and "off".</summary>
        public static readonly Color Alert = Color.FromHex("#E5413A");

        /// <summary>The dark red behind <see cref="Alert"/>.</summary>
        public static readonly Color AlertDeep = Color.FromHex("#2A0A08");

        /// <summary>The HUD's lighter red of refusals and warnings (a locked lab, an empty need), and the heart's top.</summary>
        public static readonly Color AlertLight = Color.FromHex("#FF6B5E");

        /// <summary>Buttons that leave or end (exit, main menu); the cross on the HUD's map picture.</summary>
        public static readonly Color Danger = Color.FromHex("#C8402F");

        public static readonly Color Hunger = Color.FromHex("#F29A2E");

        public static readonly Color Thirst = Color.FromHex("#3FA9F5");

        /// <summary>The light green of the banknote on the cash icon: what cash gained is written in.</summary>
        public static readonly Color Cash = Color.FromHex("#8FE27A");

        /// <summary>The gold of what is won and of head shots: prizes, new weapons, the head-shot banner and its hit mark.</summary>
        public static readonly Color Prize = Color.FromHex("#FFC23A");

        /// <summary>The crosshair's mark of the hit that killed.</summary>
        public static readonly Color Kill = Color.FromHex("#FF3B2F");

        // ---- faces and surfaces ----

        /// <summary>The face of ordinary buttons.</summary>
        public static readonly Color Slate = Color.FromHex("#34434E");

        /// <summary>The face of secondary buttons on a panel (close, change, popup choices).</summary>
        public static readonly Color SlateLight = Color.FromHex("#4A5C69");

        /// <summary>A panel's body.</summary>
        public static readonly Color Body = Color.FromHex("#131A1FF0");

        /// <summary>A panel's faint green edge, and the lines under the menu's bars.</summary>
        public static readonly Color Edge = Color.FromHex("#8CF03C59");

        /// <summary>Sunk tracks and fields: sliders, bars, price wells.</summary>
        public static readonly Color Well = Color.FromHex("#0A0F12");

        /// <summary>A row on a panel (a setting, an objective).</summary>
        public static readonly Color Row = Color.FromHex("#0A0F12A0");

        /// <summary>The band behind a panel's heading.</summary>
        public static readonly Color HeaderBand = Color.FromHex("#1E3322");

        /// <summary>A store card, a weapon row.</summary>
        public static readonly Color Card = Color.FromHex("#1A242BF2");

        /// <summary>The menu bar's balance pills and profile block.</summary>
        public static readonly Color Pill = Color.FromHex("#18222AE0");

        /// <summary>The HUD's plates behind the bars, balances and ammo.</summary>
        public static readonly Color Plate = Color.FromHex("#05080AB8");

        /// <summary>The screen behind the level's open panels.</summary>
        public static readonly Color Scrim = Color.FromHex("#000000B0");

        /// <summary>The screen behind the menu's dialogs.</summary>
        public static readonly Color MenuScrim = Color.FromHex("#000000A8");

        /// <summary>Darkens the city picture behind the loading screens.</summary>
        public static readonly Color Shade = Color.FromHex("#00000088");

        /// <summary>The tint of the city picture behind the level's loading and result screens.</summary>
        public static readonly Color Backdrop = Color.FromHex("#BFBFBF");

        // ---- the HUD's own pieces ----

        /// <summary>A weapon slot's edge while it is not the weapon in hand.</summary>
        public static readonly Color SlotEdge = Color.FromHex("#FFFFFF26");

        /// <summary>A weapon picture in a slot not in hand: dimmed.</summary>
        public static readonly Color SlotIdle = Color.FromHex("#FFFFFF8C");

        /// <summary>The track under the crosshair that fills while the weapon reloads.</summary>
        public static readonly Color ReloadWell = Color.FromHex("#0A0F12C8");

        /// <summary>The minimap: the streets, a building's block and its rim.</summary>
        public static readonly Color MapStreet = Color.FromHex("#3C4A52");

        public static readonly Color MapBlock = Color.FromHex("#141B20");

        public static readonly Color MapBuilding = Color.FromHex("#222C33");

        // ---- icons ----

        /// <summary>White glyphs painted into icons.</summary>
        public static readonly Color Glyph = Color.FromHex("#F4F7F5");

        /// <summary>The dark outline around painted icons.</summary>
        public static readonly Color Outline = Color.FromHex("#101418");

        // ---- painted pictures: colours the procedural icons, props and cut-scenes share ----

        /// <summary>The iron fence in front of the lab's cut-scene picture.</summary>
        public static readonly Color Fence = Color.FromHex("#0A0E0E");

        /// <summary>The stand and foot of the lab computer's monitor in the cut-scene.</summary>
        public static readonly Color MonitorStand = Color.FromHex("#1A1F22");

        /// <summary>The banknote's dark green: the note behind, its print and its corner dots.</summary>
        public static readonly Color BanknoteDark = Color.FromHex("#2F8A3A");

        /// <summary>The banknote's pale dollar sign.</summary>
        public static readonly Color BanknotePale = Color.FromHex("#DFF7D6");

        /// <summary>The light top of gold bars and of the chest's gold bands.</summary>
        public static readonly Color GoldLight = Color.FromHex("#FFE58A");

        /// <summary>The deep end of the gold gradients on bars and bands.</summary>
        public static readonly Color GoldDeep = Color.FromHex("#C98A1B");

        /// <summary>The light end of green gradients and marks: the tick, a switch that is on, the door's arrow.</summary>
        public static readonly Color ToxicLight = Color.FromHex("#9BF25A");

        /// <summary>The shaded end of green gradients: the flask's liquid, a switch that is on.</summary>
        public static readonly Color ToxicShade = Color.FromHex("#3E9E2A");

        /// <summary>Grey metal: the flask's cap, a switch that is off.</summary>
        public static readonly Color Steel = Color.FromHex("#6B757B");

        /// <summary>The grey of the lab computer's foot and the door's frame.</summary>
        public static readonly Color FrameGrey = Color.FromHex("#6E7882");

        /// <summary>The lab computer's helix strand and upload bar.</summary>
        public static readonly Color ScreenGreen = Color.FromHex("#5CF08A");

        /// <summary>The yellow of the battery's stripes and the helix's rungs.</summary>
        public static readonly Color Caution = Color.FromHex("#F2C14E");

        /// <summary>The paper of maps: the map in the city and the HUD's map picture.</summary>
        public static readonly Color MapPaper = Color.FromHex("#E9DFC4");

        /// <summary>The red crosses on the map in the city.</summary>
        public static readonly Color MapMark = Color.FromHex("#C62828");

        /// <summary>The survivor avatar's hair.</summary>
        public static readonly Color SurvivorHair = Color.FromHex("#3B2616");

        /// <summary>The soldier avatar's camouflage spots.</summary>
        public static readonly Color SoldierCamo = Color.FromHex("#333F18");

        /// <summary>The soldier avatar's helmet brim and badge.</summary>
        public static readonly Color HelmetTrim = Color.FromHex("#3E4B1C");

        /// <summary>The respirator of the gas-mask and hazmat avatars.</summary>
        public static readonly Color Respirator = Color.FromHex("#3C4246");

        /// <summary>The gas-mask avatar's hoses.</summary>
        public static readonly Color MaskHose = Color.FromHex("#4B5257");

        /// <summary>The zombie avatar's sunken eyes and scar.</summary>
        public static readonly Color ZombieBruise = Color.FromHex("#3E4A2C");

        /// <summary>The zombie avatar's pale eyes.</summary>
        public static readonly Color ZombieEye = Color.FromHex("#F2E7A0");

        /// <summary>The hazmat avatar's zip and the rim of its hood.</summary>
        public static readonly Color HazmatSeam = Color.FromHex("#9C7A12");

        /// <summary>The biohazard mark on the hazmat avatar's chest.</summary>
        public static readonly Color HazmatMark = Color.FromHex("#1A1A1A");

        /// <summary>The pleats of the medic avatar's face mask.</summary>
        public static readonly Color MedicMaskSeam = Color.FromHex("#6FA8C4");

        // ---- button tints (multiplied into the face) ----

        public static readonly Color Hover = new(1.15f, 1.15f, 1.15f);

        public static readonly Color Press = new(0.72f, 0.72f, 0.72f);
    }

    /// <summary>Type sizes by role. Sizes used once stay with their element.</summary>
    public static class TextSize
    {
        /// <summary>The game's name over the main menu.</summary>
        public const float Title = 124;

        /// <summary>The game's name over a loading screen.</summary>
        public const float LoadingTitle = 110;

        /// <summary>A screen's own title (the daily bonus).</summary>
        public const float ScreenTitle = 100;

        /// <summary>A menu panel's heading.</summary>
        public const float Heading = 52;

        /// <summary>A level panel's heading, a little larger to read over play.</summary>
        public const float HudHeading = 56;

        /// <summary>A panel's main or closing button (done, a popup's choices).</summary>
        public const float LargeButton = 44;

        /// <summary>A panel's ordinary button (back, continue, a pause row).</summary>
        public const float Button = 42;

        /// <summary>A secondary button (the menu's row under play, close, upgrade).</summary>
        public const float SmallButton = 40;

        /// <summary>A setting row's name.</summary>
        public const float RowTitle = 42;

        /// <summary>Running text: messages and loading tips.</summary>
        public const float Body = 34;

        /// <summary>A row's hint under its name.</summary>
        public const float Hint = 28;

        /// <summary>The small caption under a round button.</summary>
        public const float Caption = 26;
    }

    /// <summary>Corner radii, insets and margins.</summary>
    public static class Spacing
    {
        /// <summary>A panel's outer corner; its body sits <see cref="PanelEdge"/> inside with <see cref="PanelBodyRadius"/>.</summary>
        public const float PanelRadius = 40;

        public const float PanelBodyRadius = 38;

        /// <summary>The width of a panel's green edge.</summary>
        public const float PanelEdge = 3;

        /// <summary>The heading band's height and corner; it keeps <see cref="Inset"/> from the panel's top and sides.</summary>
        public const float HeaderHeight = 100;

        public const float HeaderRadius = 26;

        /// <summary>The gap between a panel's body and its heading band.</summary>
        public const float Inset = 14;

        /// <summary>A row's corner.</summary>
        public const float RowRadius = 24;

        /// <summary>The space between a panel's edge and its rows, and between a row's edge and its content.</summary>
        public const float Margin = 40;

        /// <summary>The largest corner of a rounded caption button (smaller buttons round by their height).</summary>
        public const float ButtonRadius = 36;

        /// <summary>What a caption button keeps free at each end (narrow buttons keep a tenth of their width).</summary>
        public const float ButtonPadding = 18;

        /// <summary>Between a button's glyph and its caption.</summary>
        public const float GlyphGap = 16;
    }
}
