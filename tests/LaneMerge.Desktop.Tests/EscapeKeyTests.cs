/*
 * Boots a level in the headless host and presses Escape four times, twice before the fight and
 * twice during it. The presses go through ButtonPresser with the Shortcuts.EscapeButtons list, so
 * the test covers which button is picked in each state, and the panels' own fields show the
 * result.
 */
using LaneMerge.Desktop.Input;
using LaneMerge.Engine.Hosting;
using LaneMerge.Engine.Ui;
using LaneMerge.Game;
using LaneMerge.Game.Frame;
using LaneMerge.Game.Frame.Enums;
using LaneMerge.Game.Interface;
using LaneMerge.Game.Tutorial;

namespace LaneMerge.Desktop.Tests;

/// <summary>What Escape presses in a shipped level: the settings before the fight, then pause and resume during it.</summary>
public sealed class EscapeKeyTests
{
    [Fact]
    public void Escape_BeforeAndDuringTheMatch_OpensSettingsThenPausesAndResumes()
    {
        using var host = new HeadlessHost();
        // The save must be on disk, and its version in the preferences, before Boot runs.
        File.WriteAllText(Path.Combine(host.DataDirectory, JsonSaver.FileName), JsonSaver.Serialize(new SavedData { SceneNumber = 2, LevelProgressIndex = 2, TutorialStage = 20, CurrentMaxBaseLVL = 1, SavedBaseOfUnitData = [new Vector3Int(0, 1, 0)] }));
        host.Application.Prefs.SetInt(JsonSaver.VersionKey, SavedData.Version);
        Assert.Null(GameBoot.Boot(host.Application, null, 2));
        host.Step(3);
        var settings = host.Scene.FindObjectOfType<SettingsPanelBehaviourMB>(includeInactive: true)!;
        var pause = host.Scene.FindObjectOfType<PausePanelBehaviourMB>()!;
        // PressFirst must find a button to press each time; the two steps then let the game react
        // before the state is read.
        void Escape()
        {
            Assert.True(ButtonPresser.PressFirst(host.Application, Shortcuts.EscapeButtons));
            host.Step(2);
        }

        Escape();
        Assert.True(settings._wasClicked);
        Escape();
        Assert.False(settings._wasClicked);

        host.Scene.FindObjectsOfType<Button>().Single(b => b.SceneObject.Name == "FightButton").Click();
        host.Step(5);
        Assert.Equal(GameMode.play, GameState.Get(host.Application)!.GameMode);
        Escape();
        Assert.True(pause.IsOpen);
        // Pausing is checked through the time scale too: 0 while the panel is open, 1 again after
        // resuming.
        Assert.Equal(0f, host.Application.Time.TimeScale);
        Escape();
        Assert.False(pause.IsOpen);
        Assert.Equal(1f, host.Application.Time.TimeScale);
        Assert.False(settings._wasClicked);
    }
}
