namespace Outbreak.Host.Tests;

/// <summary>
/// The screens the reference pictures hold, by run: a run is one game process playing its screens in order, each
/// from where the one before left it (the steps are script lines, docs/automation.md). To add a screen, add a row
/// where the game already is near it, then run scripts/update-references.sh and look at the new picture.
/// Waits are frames at 1/60 s (the runs play with --fixed-step): 1.2 s lets a screen's fade end, 0.8 a popup's.
/// </summary>
internal static class ReferenceScreens
{
    /// <summary>Each run plays once at each size: the window the game opens by default, and a small one.</summary>
    public static readonly string[] Sizes = ["1280x720", "640x360"];

    // The mission text types a letter every half second for over a minute, so what it shows follows how long the level
    // has been running: left out, so the HUD's pictures outlast a change to how long the level takes to start.
    private static readonly ScreenMask MissionText = new(600, 34, 720, 126);

    // From the menu into the level, its intro skipped (the skip is offered once the intro was seen through).
    private const string IntoTheLevel = """
        pref-int FirstTime 1
        wait 1
        click btn_Play
        wait 2
        expect-scene 2
        frames 2
        click skipBtn
        wait 0.5
        """;

    public static readonly ReferenceRun[] Runs =
    [
        new("menu", Scene: 1, Setup: "wait 1",
            new("main", ""),
            new("main-focus", """
                key TAB
                wait 0.2
                """),
            new("missions", """
                click btn_Missions
                wait 0.8
                """),
            new("missions-daily", """
                click btn_ModeDaily
                wait 0.8
                """),
            new("missions-records", """
                click btn_DailyBack
                wait 0.5
                click btn_ModeRecords
                wait 0.8
                """),
            new("missions-back", """
                click btn_RecordsBack
                wait 0.5
                """),
            new("popup-exit", """
                click btn_CloseMoreGames
                wait 0.5
                click btn_Exit
                wait 0.8
                """),
            new("popup-remove-ads", """
                click Button2
                wait 0.8
                click btn_NoAds
                wait 0.8
                """),
            new("settings", """
                click Button2
                wait 0.8
                click btn_Setting
                wait 1.2
                """),
            new("consent-form", """
                click btn_AdPrivacy
                wait 0.5
                """),
            new("options-display", """
                click ConsentAccept
                wait 0.5
                click btn_Options
                wait 1.2
                """),
            new("options-controls", """
                click tab_Controls
                wait 0.5
                """),
            new("options-keys", """
                click tab_Keys
                wait 0.5
                """),
            new("options-audio", """
                click tab_Audio
                wait 0.5
                """),
            new("options-interface", """
                click tab_Interface
                wait 0.5
                """),
            new("options-game", """
                click tab_Game
                wait 0.5
                """),
            new("profile", """
                key ESCAPE
                wait 1.2
                key ESCAPE
                wait 1.2
                click btn_UserProfile
                wait 1.2
                """),
            new("popup-empty-name", """
                click input_PlayerName
                key BACKSPACE
                key BACKSPACE
                key BACKSPACE
                key BACKSPACE
                key BACKSPACE
                key BACKSPACE
                key BACKSPACE
                key BACKSPACE
                key ENTER
                wait 0.8
                """),
            new("daily-bonus", """
                click Button1
                wait 0.8
                click btn_Back
                wait 1.2
                click btn_DailyBonus
                wait 1.2
                """),
            new("popup-daily-prize", """
                click btn_ClaimDay1
                wait 0.8
                """),
            new("quit-question", """
                click Button1
                wait 0.8
                click btn_Back
                wait 1.2
                key ESCAPE
                wait 0.8
                """),
            new("continue", """
                click Button2
                wait 0.8
                pref-int SavedBefore 1
                click btn_Play
                wait 0.8
                """)),
        new("store", Scene: 1, Setup: "wait 1",
            new("store-cash", """
                click btn_Cash
                wait 1.2
                """),
            new("popup-watch-ads", """
                click "Item_Bank Roll"
                wait 0.8
                """),
            new("store-gold", """
                click Button2
                wait 0.8
                click Tab_Gold
                wait 0.8
                """),
            new("arsenal", """
                click Tab_Guns
                wait 1.2
                """),
            new("popup-upgrade-failed", """
                click btn_UpgradeWeapon
                wait 0.3
                click btn_UpgradeWeapon
                wait 0.8
                """),
            new("arsenal-heavy", """
                click Button1
                wait 0.8
                click Tab_Heavy
                wait 0.5
                """),
            new("popup-short-cash", """
                click btn_SelectWeapon
                wait 0.8
                """)),
        // From the first launch: the consent step, then the simulated ads (seed 7 fills them, as in tests/scripts/ads).
        new("ads", Scene: 0, Setup: "",
            new("consent", "wait 1"),
            new("ad-app-open", """
                click ConsentAccept
                wait 6.5
                expect-scene 1
                expect-shown AdScreen
                """),
            new("ad-rewarded", """
                click AdClose
                wait 1.5
                click btn_Cash
                wait 1.2
                click "Item_Cash Stack"
                wait 0.8
                click Button1
                wait 1.5
                expect-shown AdScreen
                """)) { Seed = 7 },
        new("level", Scene: 1, Setup: """
                pref-int FirstTime 1
                wait 1
                """,
            new("loading", """
                click btn_Play
                wait 0.3
                """),
            new("level-intro", """
                wait 2
                expect-scene 2
                wait 2
                """),
            new("level-play", """
                click skipBtn
                wait 3
                """, MissionText),
            new("level-use-prompt", """
                teleport -23.5 0 54.2
                aim-at Cell
                wait 0.5
                """, MissionText),
            new("level-chest", """
                teleport-to ChestBox1
                wait 0.5
                """, MissionText),
            new("level-pause", """
                key ESCAPE
                wait 0.5
                """, MissionText),
            new("level-objectives", """
                click btn_Objectives
                wait 0.5
                """, MissionText),
            new("level-settings", """
                click btn_ObjectivesDone
                wait 0.5
                click btn_Settings
                wait 0.5
                """, MissionText),
            new("level-options", """
                click btn_Options
                wait 0.5
                """, MissionText)),
        // Dying takes a while at the boss, and what stands behind the panel then follows every step before: a run of
        // its own, so a screen added to another run leaves this picture as it is.
        new("death", Scene: 1, Setup: IntoTheLevel,
            new ReferenceScreen("level-game-over", """
                teleport-to ZombieBoss
                wait 14
                expect-shown gameFailedPanel
                """)),
        new("mission", Scene: 1, Setup: IntoTheLevel + "\n" + """
                teleport-to Chemical1
                aim-at Chemical1
                frames 2
                key E
                teleport-to Chemical2
                aim-at Chemical2
                frames 2
                key E
                teleport-to Chemical3
                aim-at Chemical3
                frames 2
                key E
                teleport-to Chemical4
                aim-at Chemical4
                frames 2
                key E
                frames 2
                expect-pref chemicals "4"
                teleport-to LabComputer
                aim-at LabComputer
                """,
            new("level-computer", "wait 0.5", MissionText),
            new("level-ending", """
                key E
                wait 7
                """),
            new("level-result", """
                wait 8
                expect-shown resultPanel
                wait 1
                """)),
            new("survival", Scene: 1, Setup: """
                wait 1
                click btn_Missions
                wait 0.8
                click btn_ModeSurvival
                wait 2
                expect-scene 2
                """,
            new("survival-start", "wait 2"),
            new("survival-wave", "wait 5"),
            new("survival-pause", """
                key ESCAPE
                wait 0.5
                """),
            new("survival-confirm", """
                click btn_MainMenu
                wait 0.8
                """),
            new("survival-results", """
                click btn_SurvivalLeave
                wait 1.2
                """)),
];

    /// <summary>Every screen with its run, in table order.</summary>
    public static IEnumerable<(ReferenceRun Run, ReferenceScreen Screen)> All => Runs.SelectMany(r => r.Screens.Select(s => (r, s)));
}
