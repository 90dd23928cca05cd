using System.Globalization;
using Tovel.Campaign;
using Tovel.Engine.UI;
using Tovel.Flow;
using Tovel.Pupils;
using Tovel.Shell;

namespace Tovel.Hud;

/// <summary>
/// A job-bonus tree: the three levels of one job, each a row of bonus buttons, how far the pupil
/// has come and which bonus it took at each level. A level the pupil reached and holds no bonus of
/// is pickable: a click asks in the pop-up and OK gives the bonus. One bonus per level is kept by
/// this tree alone (a settled level has no click actions, and the OK checks again), since giving a
/// bonus does not check it. Each bonus button has at least three extra graphics: graphic 1 is the
/// frame, graphic 2 the fill that shows progress or ownership, and the last is never dimmed.
/// </summary>
public class JobProgressionDisplay : Behaviour
{
    /// <summary>The levels of a job, one row each.</summary>
    public const int Levels = 3;

    /// <summary>The extra graphic that frames a bonus once progress has begun.</summary>
    public const int FrameGraphic = 1;

    /// <summary>The extra graphic whose fill shows progress or ownership.</summary>
    public const int FillGraphic = 2;

    /// <summary>The dim of a bonus that cannot be picked.</summary>
    public const float LockedAlpha = 0.1f;

    /// <summary>The background of a held bonus is the blue brightened by this, on all four components.</summary>
    public const float UnlockedBrightness = 1.5f;

    /// <summary>The job's name; optional.</summary>
    public ImagedTextScript? label;

    /// <summary>The job's description; optional.</summary>
    public Tooltipable? tooltip;

    /// <summary>Images that take the job's decoration sprite.</summary>
    public Image[] decoration = [];

    /// <summary>Graphics that take the job's colour, keeping their own alpha.</summary>
    public Graphic[] backgrounds = [];

    /// <summary>The job's small icon; optional.</summary>
    public DynamicButtonScript? jobIcon;

    public DynamicButtonScript[] lvl1Buttons = [];
    public DynamicButtonScript[] lvl2Buttons = [];
    public DynamicButtonScript[] lvl3Buttons = [];

    /// <summary>The rows, level 1 first; rebuilt by every fill.</summary>
    [NotCopied] public DynamicButtonScript[][] buttons = [];

    [NotCopied] private Job _displayedJob = Job.none;
    [NotCopied] private bool _available;

    /// <summary>After a fill for a pupil: whether the pupil has reached level 1 or more in the job.</summary>
    public bool Available => _available;

    /// <summary>The job the tree shows.</summary>
    public Job DisplayedJob => _displayedJob;

    /// <summary>A bonus's full id: job × 1000 + level × 100 + its id within the level.</summary>
    public static int FullId(Job job, int level, int id) => ((int)job * 1000) + (level * 100) + id;

    // ---- Looks -------------------------------------------------------------------------------

    /// <summary>Every extra graphic but the last gets alpha a; the icon gets 2a.</summary>
    public static void SetAlpha(DynamicButtonScript b, float a)
    {
        for (var i = 0; i < b.otherGraphics.Length - 1; i++)
        {
            if (b.otherGraphics[i] is { } g)
            {
                g.Color = g.Color with { A = a };
            }
        }
        b.SetIconAlpha(2f * a);
    }

    /// <summary>Dimmed on blue, the fill showing the progress, the frame shown once progress has begun, no highlight.</summary>
    public static void SetLocked(DynamicButtonScript b, float progress)
    {
        SetAlpha(b, LockedAlpha);
        b.SetBgColor(Constants.blue);
        if (Graphic(b, FillGraphic) is { } fill)
        {
            fill.FillAmount = progress;
        }
        if (progress > 0f)
        {
            ShowFrame(b);
        }
        b.SetHighlight(false);
    }

    /// <summary>On blue with an empty fill, highlighted.</summary>
    public static void SetAvailable(DynamicButtonScript b)
    {
        b.SetBgColor(Constants.blue);
        if (Graphic(b, FillGraphic) is { } fill)
        {
            fill.FillAmount = 0f;
        }
        b.SetHighlight(true);
    }

    /// <summary>On a lighter blue with a full fill, highlighted.</summary>
    public static void SetUnlocked(DynamicButtonScript b)
    {
        b.SetBgColor(Constants.blue * UnlockedBrightness);
        if (Graphic(b, FillGraphic) is { } fill)
        {
            fill.FillAmount = 1f;
        }
        b.SetHighlight(true);
    }

    /// <summary>The click action removed.</summary>
    public static void SetNotAvailable(DynamicButtonScript b) => b.SetClickCall(null);

    private static Image? Graphic(DynamicButtonScript b, int i) => i < b.otherGraphics.Length ? b.otherGraphics[i] : null;

    private static void ShowFrame(DynamicButtonScript b)
    {
        if (Graphic(b, FrameGraphic) is { } frame)
        {
            frame.Color = frame.Color with { A = 1f };
        }
    }

    // ---- Fills -------------------------------------------------------------------------------

    /// <summary>Sets the tree up for a job: texts, colours, one pick action per bonus button; not available.</summary>
    public void Init(Job displayedJob)
    {
        _displayedJob = displayedJob;
        var j = SIconBank.jobIconByJob.GetValueOrDefault(displayedJob);
        var name = displayedJob.ToString().ToUpperInvariant();
        label?.SetTextOrKey(Constants.jobAffix + name);
        if (tooltip is not null)
        {
            tooltip.tooltipKey = DescKey(name);
        }
        foreach (var d in decoration)
        {
            d.Sprite = j.deco;
        }
        foreach (var g in backgrounds)
        {
            g.Color = j.color with { A = g.Color.A };
        }
        if (jobIcon is not null)
        {
            jobIcon.Set(null, string.Empty, j.smallIcon, false, DescKey(name), false, null, j.color, true);
        }
        buttons = [lvl1Buttons, lvl2Buttons, lvl3Buttons];
        for (var level = 1; level <= Levels; level++)
        {
            var row = buttons[level - 1];
            var bonuses = SJobsAssetBank.GetBonusOfJobAndLevel(displayedJob, level);
            for (var k = 0; k < row.Length; k++)
            {
                if (k >= bonuses.Count)
                {
                    // The row's buttons are a pool: those without a bonus of this job are hidden.
                    row[k].Hide();
                    continue;
                }
                var full = FullId(displayedJob, level, k);
                var desc = SJobsAssetBank.jobBonusById.ContainsKey(full) ? SJobsAssetBank.GetBonusDescription(full) : string.Empty;
                // A bonus drawn without a picture of its own shows the job's small icon.
                var icon = ShellSprites.Find(bonuses[k].icon) ?? j.smallIcon;
                row[k].Set(() => Pick(full), null, icon, true, desc, false, null, Constants.blue, true);
            }
        }
        _available = false;
    }

    private static string DescKey(string upperName) => "JOBDESC_" + upperName;

    /// <summary>Fills the tree for a pupil: locked, in progress, pickable and settled levels.</summary>
    public void Refresh(UnitData unit, Job displayedJob)
    {
        Init(displayedJob);
        // The trees follow the pupil they show; no selection event, so nothing else refills.
        SelectionManager.selectedUnit = unit;
        var level = UnitManager.GetJobLevel(unit, displayedJob, out var progress);
        for (var r = 0; r < Levels; r++)
        {
            var row = Shown(buttons[r]);
            if (r > level)
            {
                foreach (var b in row)
                {
                    SetLocked(b, 0f);
                    SetNotAvailable(b);
                }
                continue;
            }
            if (r == level)
            {
                foreach (var b in row)
                {
                    SetLocked(b, progress);
                    SetNotAvailable(b);
                }
                continue;
            }
            foreach (var b in row)
            {
                SetAlpha(b, 1f);
                b.SetHighlight(false);
            }
            _available = true;
            var settled = false;
            for (var k = 0; k < row.Count; k++)
            {
                if (UnitManager.HasBonus(unit, FullId(displayedJob, r + 1, k)))
                {
                    SetUnlocked(row[k]);
                    settled = true;
                }
                else
                {
                    SetLocked(row[k], 0f);
                    ShowFrame(row[k]);
                }
            }
            foreach (var b in row)
            {
                if (settled)
                {
                    SetNotAvailable(b);
                }
                else
                {
                    SetAvailable(b);
                }
            }
        }
    }

    /// <summary>Fills the tree from the full ids a profile has unlocked; the click actions stay, and do nothing without a game.</summary>
    public void Refresh(List<int> unlocked, Job displayedJob)
    {
        ArgumentNullException.ThrowIfNull(unlocked);
        Init(displayedJob);
        for (var r = 0; r < Levels; r++)
        {
            var row = Shown(buttons[r]);
            foreach (var b in row)
            {
                SetAlpha(b, 1f);
                b.SetHighlight(false);
            }
            for (var k = 0; k < row.Count; k++)
            {
                if (unlocked.Contains(FullId(displayedJob, r + 1, k)))
                {
                    SetUnlocked(row[k]);
                }
                else
                {
                    SetLocked(row[k], 0f);
                    ShowFrame(row[k]);
                }
            }
        }
    }

    // The buttons of a row that show a bonus of the job.
    private static List<DynamicButtonScript> Shown(DynamicButtonScript[] row)
    {
        var list = new List<DynamicButtonScript>(row.Length);
        foreach (var b in row)
        {
            if (b.GameObject.ActiveSelf)
            {
                list.Add(b);
            }
        }
        return list;
    }

    // ---- Picking -----------------------------------------------------------------------------

    /// <summary>
    /// The action of a bonus button: asks in the pop-up whether the pupil takes the bonus. The
    /// pupil and the job are the ones shown now, so a selection that changes while the pop-up is
    /// open gives the bonus to no other pupil. Nothing without a game or while the campaign blocks picks.
    /// </summary>
    public void Pick(int fullId)
    {
        if (GameManager.currentGame == null || (CampaignManager.currentGameIsCampaign && CampaignManager.blockJobBonusPick))
        {
            return;
        }
        if (SelectionManager.selectedUnit is not { } unit)
        {
            return;
        }
        var job = _displayedJob;
        var selected = EventSystem.CurrentSelected;
        var desc = SJobsAssetBank.jobBonusById.ContainsKey(fullId) ? SJobsAssetBank.GetBonusDescription(fullId) : string.Empty;
        ConfigurablePopupScript.openPopup(string.Empty, desc,
        [
            new UActionInfo { nameKey = nameof(LangKeys.GENERIC_OK), action = () => { Confirm(unit, job, fullId); Reselect(selected); } },
            new UActionInfo { nameKey = nameof(LangKeys.GENERIC_CANCEL), action = () => Reselect(selected) },
        ]);
    }

    /// <summary>
    /// Gives the bonus when the pupil is still in the tribe and holds no bonus of that level of the
    /// job; then the tree is filled again and the choice announced. False when nothing was given.
    /// </summary>
    public bool Confirm(UnitData unit, Job job, int fullId)
    {
        var level = (fullId % 1000) / 100;
        if (!InTribe(unit) || UnitManager.GetJobLevel(unit, job) < level || HoldsBonusOfLevel(unit, job, level))
        {
            return false;
        }
        UnitManager.AddJobBonus(unit, job, fullId);
        if (SelectionManager.selectedUnit is { } shown && _displayedJob != Job.none)
        {
            Refresh(shown, _displayedJob);
        }
        UnitManager.onJobBonusChosen(unit);
        return true;
    }

    /// <summary>Whether the pupil holds a bonus of that level of the job.</summary>
    public static bool HoldsBonusOfLevel(UnitData unit, Job job, int level)
    {
        foreach (var bonus in SJobsAssetBank.GetBonusOfJobAndLevel(job, level))
        {
            if (UnitManager.HasBonus(unit, bonus.GetFullId))
            {
                return true;
            }
        }
        return false;
    }

    private static bool InTribe(UnitData unit)
        => unit.IsAlive && unit.owned && UnitManager.units.TryGetValue(unit.id, out var registered) && ReferenceEquals(registered, unit);

    private static void Reselect(GameObject? selected)
    {
        if (selected is { IsAlive: true, ActiveInHierarchy: true })
        {
            EventSystem.SetSelected(selected);
        }
    }
}
