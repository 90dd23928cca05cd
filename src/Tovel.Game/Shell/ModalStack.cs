using Tovel.Engine.UI;
using Tovel.Flow;

namespace Tovel.Shell;

/// <summary>
/// Every window that pauses the game or takes the camera, the wheel, the selection or the input
/// gate opens and closes through here. Each claim is counted: the game is paused while any open
/// window holds the pause, and the camera, the wheel, the selection and the gate come back only
/// when the last window holding them closes. Opening a window that is already open and closing
/// one that is not open change nothing, so a window closed twice can never release what another
/// still holds. The top of the stack is the window opened last; when it closes, the focus goes
/// back to the element the window below it had focused.
/// </summary>
public static class ModalStack
{
    private sealed record Entry(object Window, ModalClaim Claims, GameObject? Focus);

    private static readonly List<Entry> _open = [];
    private static readonly int[] _counts = new int[5];

    /// <summary>Raised with false when the first window takes the camera, true when the last one gives it back.</summary>
    public static Action<bool> onCameraToggle = static _ => { };

    /// <summary>Raised when a window takes the wheel: the wheel closes.</summary>
    public static Action onWheelClose = static () => { };

    /// <summary>The map camera's switch while no camera component exists to hold it.</summary>
    [StandIn("Game flow and turn engine")]
    public static bool cameraOn = true;

    /// <summary>How many windows are open.</summary>
    public static int Count => _open.Count;

    /// <summary>The window opened last, or null.</summary>
    public static object? Top => _open.Count > 0 ? _open[^1].Window : null;

    /// <summary>Whether a window holds the pause.</summary>
    public static bool Paused => Held(ModalClaim.pause);

    /// <summary>Whether the choice wheel may open now.</summary>
    public static bool WheelAllowed => !Held(ModalClaim.wheel);

    /// <summary>Whether the map selection may change now.</summary>
    public static bool SelectionAllowed => !Held(ModalClaim.selection);

    /// <summary>Whether some open window holds that claim.</summary>
    public static bool Held(ModalClaim claim) => HoldCount(claim) > 0;

    /// <summary>How many open windows hold one claim (a single flag).</summary>
    public static int HoldCount(ModalClaim claim) => _counts[Index(claim)];

    public static bool IsOpen(object window) => Find(window) >= 0;

    /// <summary>
    /// Opens a window that takes <paramref name="claims"/>; <paramref name="focus"/>, when given,
    /// gets the keyboard and gamepad focus. False, with nothing changed, when it is already open.
    /// </summary>
    public static bool Open(object window, ModalClaim claims, GameObject? focus = null)
    {
        ArgumentNullException.ThrowIfNull(window);
        if (Find(window) >= 0)
        {
            return false;
        }
        _open.Add(new Entry(window, claims, EventSystem.CurrentSelected));
        for (var i = 0; i < _counts.Length; i++)
        {
            var claim = (ModalClaim)(1 << i);
            if ((claims & claim) != 0 && ++_counts[i] == 1)
            {
                Take(claim);
            }
        }
        if (focus is not null)
        {
            EventSystem.SetSelected(focus);
        }
        return true;
    }

    /// <summary>
    /// Closes a window: each claim it made is given back, and what no other window still holds is
    /// released. False, with nothing changed, when the window is not open.
    /// </summary>
    public static bool Close(object window)
    {
        var index = Find(window);
        if (index < 0)
        {
            return false;
        }
        var entry = _open[index];
        var wasTop = index == _open.Count - 1;
        _open.RemoveAt(index);
        for (var i = 0; i < _counts.Length; i++)
        {
            var claim = (ModalClaim)(1 << i);
            if ((entry.Claims & claim) != 0 && --_counts[i] == 0)
            {
                Release(claim);
            }
        }
        if (wasTop)
        {
            // The focus the window found when it opened; it may have gone with a closed window.
            EventSystem.SetSelected(entry.Focus is { IsAlive: true, ActiveInHierarchy: true } f ? f : null);
        }
        return true;
    }

    /// <summary>Forgets every open window and gives back everything, as at the start of a run.</summary>
    public static void Init()
    {
        _open.Clear();
        Array.Clear(_counts);
        TimerManager.paused = false;
        SetCamera(true);
    }

    /// <summary>As at process start, subscribers included (tests).</summary>
    internal static void Reset()
    {
        _open.Clear();
        Array.Clear(_counts);
        cameraOn = true;
        onCameraToggle = static _ => { };
        onWheelClose = static () => { };
    }

    private static int Find(object window)
    {
        for (var i = 0; i < _open.Count; i++)
        {
            if (ReferenceEquals(_open[i].Window, window))
            {
                return i;
            }
        }
        return -1;
    }

    private static int Index(ModalClaim claim) => claim switch
    {
        ModalClaim.pause => 0,
        ModalClaim.camera => 1,
        ModalClaim.wheel => 2,
        ModalClaim.selection => 3,
        ModalClaim.gate => 4,
        _ => throw new ArgumentException("One claim at a time: " + claim, nameof(claim)),
    };

    private static void Take(ModalClaim claim)
    {
        switch (claim)
        {
            case ModalClaim.pause:
                TimerManager.paused = true;
                break;
            case ModalClaim.camera:
                SetCamera(false);
                break;
            case ModalClaim.wheel:
                onWheelClose();
                break;
            case ModalClaim.selection:
                SelectionManager.Unselect();
                break;
            case ModalClaim.gate:
                CloseGate();
                break;
        }
    }

    private static void Release(ModalClaim claim)
    {
        switch (claim)
        {
            case ModalClaim.pause:
                TimerManager.paused = false;
                break;
            case ModalClaim.camera:
                SetCamera(true);
                break;
            case ModalClaim.gate:
                OpenGate();
                break;
        }
    }

    private static void SetCamera(bool on)
    {
        if (cameraOn == on)
        {
            return;
        }
        cameraOn = on;
        Tovel.World.CameraControlsScript.Set(on);
        onCameraToggle(on);
    }

    // The world input gate is a count: each window that takes it closes it once and opens it once.
    private static void CloseGate() => InputSystem.Disable();

    private static void OpenGate() => InputSystem.Enable();
}
