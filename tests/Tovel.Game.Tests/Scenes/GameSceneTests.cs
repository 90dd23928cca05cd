using Tovel.Buildings;
using Tovel.Engine.Input;
using Tovel.Engine.Logging;
using Tovel.Engine.Scenes;
using Tovel.Engine.Storage;
using Tovel.Flow;
using Tovel.Game.Tests.Flow;
using Tovel.Pupils;
using Tovel.Rules;
using Tovel.Rules.Saves;
using Tovel.Scenes;

namespace Tovel.Game.Tests.Scenes;

/// <summary>
/// The "Game" scene from the menu, played with its keys through the real input path: the settle
/// key puts the caravan up and the pupils out on the start cell, the day key plays a whole day to
/// the next planning, which ends with the autosave on disk.
/// </summary>
[Collection("Static")]
public sealed class GameSceneTests : SceneStepTest, IDisposable
{
    private readonly TemporaryDataFolder _folder = new();
    private readonly LogCapture _log = Log.Capture();

    void IDisposable.Dispose()
    {
        Dispose();
        _log.Dispose();
        _folder.Dispose();
    }

    private void Press(string name, Key key)
    {
        Step(name + ": key down", () => InputState.Queue(InputEvent.Down(key)));
        Step(name + ": key up", () => InputState.Queue(InputEvent.Up(key)));
    }

    [Fact]
    public void From_the_menu_a_quick_game_is_settled_and_a_day_played_with_the_keys_and_the_day_ends_in_an_autosave()
    {
        CellInfo? start = null;
        var saves = 0;
        Boot(MainScene.Name, seed: 5);
        Check("no continue without a save", () => Assert.Null(MainScene.Current!.Continue));
        Step("click the quick game", MainScene.QuickGame);
        Until("the run has started and the screen is hidden", () => GameManager.currentGame?.map != null && !LoadingCanvas.instance!.IsShown, 120);
        Check("the caravan waits on the start cell", () =>
        {
            start = UnitManager.units.Values.Single(u => u.type == UnitType.caravan).currentCell;
            Assert.NotNull(start);
        });
        Press("settle", GameScene.SettleKey);
        Check("the caravan is put up and the pupils stand out on the start cell", () =>
        {
            Assert.DoesNotContain(UnitManager.units.Values, u => u.type == UnitType.caravan);
            Assert.Contains(BuildingManager.buildings.Values, b => b.type == BuildingType.caravan && b.currentCell == start);
            var pupils = UnitManager.units.Values.Where(u => u.type == UnitType.pupil).ToList();
            Assert.NotEmpty(pupils);
            Assert.All(pupils, p => Assert.True(p.GameObject.ActiveInHierarchy));
        });
        Step("count the autosaves from here", () => saves = Loader.saveCount);
        Press("next day", GameScene.NextDayKey);
        Until("the next day's planning", () => TurnManager.currentMapTurnCount == 1 && TurnManager.CurrentPhase == TurnPhase.planning, 600);
        Check("the day ended with the autosave on disk", () =>
        {
            Assert.Equal(saves + 1, Loader.saveCount);
            Assert.True(File.Exists(Path.Combine(DataFolder.Path, SaveFileNames.Prefix + Constants.saveName)));
            Assert.True(Loader.SaveExists());
        });
        Step("back to the menu", () => LoadingCanvas.instance!.LoadScene(MainScene.Name));
        Check("the menu now offers to continue, the quick game focused first", () =>
        {
            Assert.Equal(MainScene.Name, SceneManager.ActiveScene.Name);
            Assert.NotNull(MainScene.Current!.Continue);
            Assert.Same(MainScene.Current.QuickGame.GameObject, Tovel.Engine.UI.EventSystem.CurrentSelected);
        });
        RunSteps();
        Assert.Empty(_log.Errors);
    }
}
