using System.Globalization;
using BrixTools;
using Tovel.Engine.Logging;
using Tovel.Flow;
using EngineLog = Tovel.Engine.Logging.Log;

namespace Tovel.Game.Tests.Foundation;

/// <summary>
/// Languages read from the test fixtures with an English device, the log captured and kept off the
/// console, on a game reset first; disposing resets again, which puts the shipped reader and the
/// device's culture back.
/// </summary>
public sealed class LangFixture : IDisposable
{
    private static readonly string Fixtures = Path.Combine(AppContext.BaseDirectory, "Resources", "Foundation", "lang");

    public LangFixture()
    {
        GameState.Reset();
        Lang.ReadResource = FromFixtures;
        Lang.SystemCulture = () => CultureInfo.GetCultureInfo("en-US");
        EngineLog.WriteToConsole = false;
        Log = EngineLog.Capture();
    }

    public LogCapture Log { get; }

    public void Dispose()
    {
        Log.Dispose();
        EngineLog.WriteToConsole = true;
        GameState.Reset();
    }

    private static string? FromFixtures(string code)
    {
        var path = Path.Combine(Fixtures, code + ".json");
        return File.Exists(path) ? File.ReadAllText(path) : null;
    }
}
