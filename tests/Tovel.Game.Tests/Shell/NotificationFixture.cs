using System.Numerics;
using BrixTools;
using Tovel.Effects;
using Tovel.Engine.Core;
using Tovel.Engine.Logging;
using Tovel.Engine.Loop;
using Tovel.Engine.Rendering;
using Tovel.Engine.UI;
using Tovel.Flow;
using Tovel.Hud;
using Tovel.Rules;
using Tovel.Scenes;
using Tovel.Foundation;
using Tovel.Shell;

namespace Tovel.Game.Tests.Shell;

/// <summary>
/// A running game's interface root with the notification column and the floating texts as the game
/// screen builds them, the shipped English (and a two-line French), a camera over the origin, the
/// interface sounds recorded, the log captured, and frames of one fixed step so the timers are
/// read to the step.
/// </summary>
public sealed class NotificationFixture : IDisposable
{
    public const float Step = 0.02f;

    private readonly ShellFixture _shell = new();
    private readonly LogCapture _log;

    public NotificationFixture()
    {
        _log = Log.Capture();
        var english = File.ReadAllText(Path.Combine(DataLoader.DefaultDataDir(), "..", "lang", "en_US.json"));
        Lang.ReadResource = code => code switch
        {
            "en_US" => english,
            "fr_FR" => """{ "GAMEPLAY_NOTIF_NEWPUPIL": "Un nouvel élève", "TOOLTIP_NOTIF": "Clic" }""",
            _ => null,
        };
        Lang.Init(ShellFixture.English);
        Game = new GameObject("Game").AddComponent<GameData>();
        Ui = new GameObject("UI").AddComponent<GameUIScript>();
        Ui.jobsWindow = Ui.GameObject.AddComponent<JobsWindow>();
        Game.gameUI = Ui;
        GameManager.currentGame = Game;
        var eye = new GameObject("Camera");
        eye.Transform.Position = new Vector3(0f, 0f, -20f);
        Camera = eye.AddComponent<Camera>();
        Manager = NotificationWidgets.Attach(Ui);
        Frame();
    }

    public GameData Game { get; }

    public GameUIScript Ui { get; }

    public NotificationManager Manager { get; }

    public Camera Camera { get; }

    public List<UISound> Sounds => _shell.Sounds;

    public IEnumerable<string> Warnings => _log.Warnings;

    public IEnumerable<string> Errors => _log.Errors;

    /// <summary>Frames of one fixed step each.</summary>
    public static void Frame(int n = 1)
    {
        for (var i = 0; i < n; i++)
        {
            EngineLoop.RunFrame(Step);
        }
    }

    /// <summary>Frames for that many seconds, in fixed steps.</summary>
    public static void Seconds(float s) => Frame((int)MathF.Round(s / Step));

    public static UnitData Unit(int id, string name)
    {
        var u = new GameObject(name).AddComponent<UnitData>();
        u.id = id;
        return u;
    }

    public static CellInfo Cell(int x, int y, CellType type = CellType.forest, bool explored = true)
    {
        var c = new GameObject("Cell").AddComponent<CellInfo>();
        c.xy = new Vector2Int(x, y);
        c.type = type;
        c.explored = explored;
        return c;
    }

    /// <summary>The shown text of a card.</summary>
    public static string Text(SideNotifDisplay card) => card.description!.Content;

    public void Dispose()
    {
        _log.Dispose();
        _shell.Dispose();
    }
}
