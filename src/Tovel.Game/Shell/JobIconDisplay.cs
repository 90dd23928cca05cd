/*
 * Fills one icon from a job, its level and a best flag, then shows it; the object's own active
 * state is the only thing Hide changes.
 */
using System.Globalization;
using Tovel.Engine.UI;

namespace Tovel.Shell;

/// <summary>A job's icon with its level marks and the best-job marker.</summary>
public class JobIconDisplay : Behaviour
{
    public Image? icon;
    public Tooltipable? tooltip;
    public GameObject? best;
    public RectTransform? levelPanel;
    public GameObject[] levels = [];

    /// <summary>How far the mark panel moves per missing level.</summary>
    public float distance;

    public void Set(Job job, int level, bool isBest)
    {
        // A job missing from the bank keeps the sprite set before.
        if (icon is not null && SIconBank.jobIconByJob.TryGetValue(job, out var jobIcon))
        {
            icon.OverrideSprite = jobIcon.icon;
        }
        var jobKey = "JOB_" + job.ToString().ToUpper(CultureInfo.InvariantCulture);
        if (tooltip is not null)
        {
            // The best job's tooltip is finished text in the language of this call; another job's
            // is the bare key.
            tooltip.tooltipKey = isBest ? Helper.CFormat(Lang.GetText("JOB_TOOLTIP_BEST"), Lang.GetText(jobKey)) : jobKey;
        }
        if (levelPanel is not null)
        {
            // With distance 10, level 1 puts the panel at x = 20 and level 3 at 0; y is kept.
            levelPanel.AnchoredPosition = levelPanel.AnchoredPosition with { X = distance * (3 - level) };
        }
        for (var i = 0; i < levels.Length; i++)
        {
            levels[i].SetActive(i < level);
        }
        best?.SetActive(isBest);
        GameObject.SetActive(true);
    }

    public void Hide() => GameObject.SetActive(false);
}
