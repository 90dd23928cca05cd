using System.Numerics;
using Tovel.Engine.UI;

namespace Tovel.Shell;

public partial class NotificationManager
{
    /// <summary>Seconds between two texts that start at the same place.</summary>
    public const float queueDelay = 0.5f;

    /// <summary>Every floating text made so far (the pool).</summary>
    [NotCopied] public List<FloatingTextDisplay> floatingTextNotifs = [];

    /// <summary>Template of a new floating text.</summary>
    public FloatingTextDisplay? floatingNotifPrefab;

    /// <summary>Parent of new floating texts.</summary>
    public Transform? floatingRoot;

    /// <summary>Per exact start place, how many texts wait for or hold their half-second slot.</summary>
    [NotCopied] public Dictionary<Vector3, int> queue = [];

    /// <summary>
    /// Schedules a floating text above a world place: a key or a finished text, its colour, an icon
    /// or none, and the placeholder values or none. Texts at one place show half a second apart, on
    /// the real-time clock, so they also show while the game is paused.
    /// </summary>
    public void NewFloatingNotif(string text, Color textColor, Sprite? icon, Vector3 sourcePos, string[]? variables)
    {
        int slot;
        if (queue.TryGetValue(sourcePos, out var count))
        {
            slot = count;
            queue[sourcePos] = count + 1;
        }
        else
        {
            slot = 0;
            queue[sourcePos] = 1;
        }
        if (slot == 0)
        {
            ShowFloating(text, textColor, icon, sourcePos, variables);
        }
        else
        {
            TimerManager.NewTimer(slot * queueDelay, () => ShowFloating(text, textColor, icon, sourcePos, variables), false, false);
        }
        TimerManager.NewTimer((slot + 1) * queueDelay, () =>
        {
            if (queue.TryGetValue(sourcePos, out var c))
            {
                queue[sourcePos] = c - 1;
            }
        }, false, false);
    }

    /// <summary>Places a text one world unit above its source, 30 units to the right, and shows it.</summary>
    public void InitFloatingNotif(FloatingTextDisplay f, string text, Color textColor, Sprite? icon, Vector3 sourcePos, string[]? variables)
    {
        if (f.tr is { } rt && Camera.Main is { } camera)
        {
            rt.AnchoredPosition = FloatingPlace(camera.WorldToScreenPoint(sourcePos + new Vector3(0f, 1f, 0f)), CanvasData.CanvasScale());
        }
        f.Show(text, textColor, icon, variables);
    }

    /// <summary>The anchored place of a text whose source projects to <paramref name="screen"/>.</summary>
    public static Vector2 FloatingPlace(Vector3 screen, float canvasScale) => new((screen.X / canvasScale) + 30f, screen.Y / canvasScale);

    private void ShowFloating(string text, Color textColor, Sprite? icon, Vector3 sourcePos, string[]? variables)
    {
        if (!IsAlive)
        {
            return;
        }
        FloatingTextDisplay? free = null;
        foreach (var f in floatingTextNotifs)
        {
            if (f && !f.GameObject.ActiveSelf)
            {
                free = f;
                break;
            }
        }
        if (free is null)
        {
            if (floatingNotifPrefab is null)
            {
                return;
            }
            free = EngineObject.Instantiate(floatingNotifPrefab, floatingRoot ?? Transform);
            free.GameObject.Name = "FloatingText";
            floatingTextNotifs.Add(free);
        }
        InitFloatingNotif(free, text, textColor, icon, sourcePos, variables);
    }

    private void ClearFloating()
    {
        queue.Clear();
        foreach (var f in floatingTextNotifs)
        {
            if (f)
            {
                f.GameObject.SetActive(false);
            }
        }
    }
}
