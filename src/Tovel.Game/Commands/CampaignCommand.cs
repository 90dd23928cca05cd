using System.CommandLine;
using System.Globalization;
using Tovel.Campaign;
using Tovel.Flow;
using Tovel.Scenes;

namespace Tovel.Commands;

/// <summary>
/// <c>tovel campaign --chapter N</c>: launches chapter N (counted from 1) headless, as the chapter
/// list does, and prints the launch's steps (halts, units with their cells and health, buildings
/// with their tier, stock, journey). A chapter without data, or a launch that fails, says why.
/// </summary>
public sealed class CampaignCommand : IDeveloperCommand
{
    private readonly ArgumentReader _reader = new("campaign");
    private readonly Option<int?> _chapter;

    public CampaignCommand()
    {
        _chapter = _reader.Int("--chapter", required: true, min: 1, max: Constants.CAMPAIGN_CHAPTER_COUNT);
    }

    public string Name => "campaign";

    public string Usage => "campaign --chapter N";

    public string Summary => "the launch of a campaign chapter, step by step";

    public int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);
        if (_reader.Read(args, this, error) is not { } values)
        {
            return CommandExit.BadArguments;
        }
        var chapter = values.Get(_chapter)!.Value;
        // A process as it starts: nothing of an earlier launch shows through.
        GameState.Reset();
        if (!CommandData.Load(DataLoader.DefaultDataDir(), error, Name))
        {
            return CommandExit.Failed;
        }
        MapGenCommand.SetUpTemplates();
        HeadlessGame.Build();
        var system = CampaignManager.system;
        if (system is null)
        {
            error.WriteLine(Name + ": the game scene has no campaign system");
            return CommandExit.Failed;
        }
        var launch = GameScript.OnLoop(() => system.LaunchTutorial(chapter - 1));
        const int frames = 2000;
        if (!EngineLoop.RunUntil(() => launch.IsCompleted, frames, 0f))
        {
            error.WriteLine(Name + ": the chapter was not ready after " + frames.ToString(CultureInfo.InvariantCulture) + " frames");
            return CommandExit.Failed;
        }
        output.WriteLine("Chapter " + chapter.ToString(CultureInfo.InvariantCulture));
        foreach (var line in system.launchLog)
        {
            output.WriteLine("  " + line);
        }
        if (!launch.Result)
        {
            error.WriteLine(Name + ": chapter " + chapter.ToString(CultureInfo.InvariantCulture)
                + (SCampaignBank.ChapterAt(chapter - 1) is null ? " has no data yet" : " could not be launched (see the log)"));
            return CommandExit.Failed;
        }
        return CommandExit.Done;
    }
}
