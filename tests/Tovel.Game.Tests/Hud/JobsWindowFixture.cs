using Tovel.Engine.Core;
using Tovel.Foundation;
using Tovel.Engine.UI;
using Tovel.Flow;
using Tovel.Game.Tests.Buildings;
using Tovel.Hud;
using Tovel.Pupils;
using Tovel.Rules;
using Tovel.Scenes;
using Tovel.Shell;

namespace Tovel.Game.Tests.Hud;

/// <summary>
/// The jobs window built by its scene builder over a small running game, with the in-game root's
/// unit window beside it and a few registered bonuses: the gatherer with one bonus per level and
/// the lumberjack with two, every other job without any. Sprites are stand-ins named after what
/// they show.
/// </summary>
public abstract class JobsWindowFixture : BuildingsFixture
{
    protected readonly GameUIScript Ui;
    protected readonly JobsWindow W;
    protected readonly DynamicButtonScript CloseButton;
    protected readonly List<string> Popups = [];

    protected JobsWindowFixture()
    {
        ShellSprites.find = static name => new Sprite(name, UITexture.FromPixels(name, 1, 1, new byte[4]));
        foreach (var job in new[] { Job.gatherer, Job.lumberjack })
        {
            for (var level = 1; level <= 3; level++)
            {
                for (var id = 0; id < (job == Job.gatherer ? 1 : 2); id++)
                {
                    var b = new JobBonusSO { job = job, level = level, id = id, name = $"bonus_{job}_{level}_{id}" };
                    SJobsAssetBank.jobBonusById[b.GetFullId] = b;
                }
            }
        }
        Ui = new GameObject("UI").AddComponent<GameUIScript>();
        Ui.buildPanel = Ui.GameObject.AddComponent<BuildPanel>();
        Game.gameUI = Ui;
        var canvas = ShellWidgets.Canvas("Canvas");
        Ui.unitWindowScript = UnitWindowWidgets.Build(canvas.Transform, Ui.buildPanel);
        var parts = JobsWindowWidgets.Attach(Ui);
        W = parts.Window;
        CloseButton = parts.CloseButton;
        W.Register();
        ConfigurablePopupScript.Ensure();
        UnitWindowScript.hiddenElements = new bool[UnitWindowScript.HiddenSlots];
    }

    /// <summary>An owned pupil with no experience in any job.</summary>
    protected static UnitData Owned(string name)
    {
        var u = Pupil();
        u.GameObject.Name = name;
        u.owned = true;
        u.type = UnitType.pupil;
        u.maxMP = 2;
        return u;
    }

    protected static void Level(UnitData u, Job job, int level) => u.xpByJob[job] = SJobsAssetBank.GetTotalXpNeeded(job, level);

    protected static int Full(Job job, int level, int id) => JobProgressionDisplay.FullId(job, level, id);

    /// <summary>Clicks every shown button of a row as the player does; how many opened the pop-up.</summary>
    protected int ClicksThatAsk(DynamicButtonScript[] row)
    {
        var before = ConfigurablePopupScript.shown.Count;
        var asked = 0;
        foreach (var b in row.Where(static b => b.GameObject.ActiveSelf))
        {
            b.Click();
            if (ConfigurablePopupScript.shown.Count > before)
            {
                asked++;
                before = ConfigurablePopupScript.shown.Count;
                ConfigurablePopupScript.Press(nameof(LangKeys.GENERIC_CANCEL));
            }
        }
        return asked;
    }
}
