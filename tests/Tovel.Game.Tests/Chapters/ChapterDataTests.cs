/*
 * Tests the checks on chapter data at two levels. The theory damages a small sound chapter in
 * memory, one fault at a time, and passes it to ChapterChecks, expecting a single problem with the
 * right path. The other test edits a temporary copy of the shipped data and runs the full load and
 * the data check on it, so that JSON parsing and references between files are covered too. Loading
 * fills static banks, hence the reset around each test.
 */
using System.Text.Json.Nodes;
using Tovel.Campaign;
using Tovel.Flow;
using Tovel.Foundation;
using Tovel.Rules;

namespace Tovel.Game.Tests.Chapters;

/// <summary>
/// The chapter data as the data check reads it: each fault a chapter can have reported with its
/// file and JSON path, and the shapes the data writes (resources by name, a short stock, goals
/// without goal-panel keys) read as the launch expects them.
/// </summary>
[Collection("Static")]
public sealed class ChapterDataTests : IDisposable
{
    /// <summary>
    /// Serves both as the origin given to chapters built in memory and as the real path below the
    /// copied data folder. Inside this class the name hides System.IO.File, which is why file calls
    /// are written out in full.
    /// </summary>
    private const string File = "campaign/chapter_01.json";

    public ChapterDataTests() => GameState.Reset();

    public void Dispose() => GameState.Reset();

    /// <summary>
    /// 3 × 2 gives 6 cells, so valid indexes run from 0 to 5; the indexes and messages in the table
    /// of faults rest on this.
    /// </summary>
    private static readonly HaltSizeSO Small = new() { name = "small", size = new Vector2Int(3, 2) };

    private static CampaignHalt Halt(int x, int y, int cells = 6) => new()
    {
        xy = new Vector2Int(x, y),
        size = Small,
        startingCellIndex = 1,
        cells = [.. Enumerable.Range(0, cells).Select(static _ => new CampaignCell { type = CellType.plain })],
    };

    // Two halts and the road through them to the end, a unit and a building on the start map.
    private static Chapter Sound() => new()
    {
        name = "chapter_01",
        halts = [Halt(0, 0), Halt(1, 2)],
        paths =
        [
            new CampaignPath { startCoord = new Vector2Int(0, 0), destCoord = new Vector2Int(1, 2) },
            new CampaignPath { startCoord = new Vector2Int(1, 2), destCoord = new Vector2Int(9, 2) },
        ],
        units = [new CampaignUnit { name = "a", startingCellIndex = 4 }, new CampaignUnit { name = "later", startingCellIndex = -1 }],
        buildingsAtStart = [new CampaignBuilding { startingCellIndex = -1 }],
    };

    /// <summary>
    /// Each row holds the key of a case in the test's switch, the JSON path expected and a part of
    /// the message. A key without a matching case would leave the chapter sound, and the test would
    /// then fail for want of a problem.
    /// </summary>
    public static TheoryData<string, string, string> Faults => new()
    {
        { "no size", "$.halts[1].size", "missing size" },
        { "cells short", "$.halts[0].cells", "5 cells for a map of 3 × 2 (6)" },
        { "unit off its map", "$.units[0].startingCellIndex", "cell index 6 is outside its map of 6 cells" },
        { "building off its map", "$.buildingsAtStart[0].startingCellIndex", "cell index 9 is outside its map of 6 cells" },
        { "arrival off its map", "$.halts[1].startingCellIndex", "cell index -1 is outside its map of 6 cells" },
        { "encounter off its map", "$.halts[1].encounters[0].destCellIndex", "cell index 6 is outside its map of 6 cells" },
        { "start without a halt", "$.startHaltIndex", "no halt at the start position (4, 4)" },
        { "road from nowhere", "$.paths[2].startCoord", "no halt at the road's start (3, 3)" },
        { "road to nowhere", "$.paths[2].destCoord", "no halt at the road's end (8, 4)" },
        { "no road to the end", "$.paths", "no road leads from the start (0, 0) to the end of the journey" },
        { "halt off the grid", "$.halts[1].xy", "the position (9, 2) is off the journey grid" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void Each_fault_of_a_chapter_is_reported_with_its_file_and_path(string fault, string path, string message)
    {
        // Built anew for each row, so that one fault cannot carry over into the next.
        var chapter = Sound();
        switch (fault)
        {
            case "no size": chapter.halts[1].size = null; break;
            case "cells short": chapter.halts[0].cells = chapter.halts[0].cells[..5]; break;
            // 6 is the first index past the end of a map of 6 cells.
            case "unit off its map": chapter.units[0].startingCellIndex = 6; break;
            case "building off its map": chapter.buildingsAtStart[0].startingCellIndex = 9; break;
            // -1 is a fault here, yet the sound chapter uses it for a unit and a building without
            // complaint: those may have no cell at the start, but an arrival needs one.
            case "arrival off its map": chapter.halts[1].startingCellIndex = -1; break;
            // The start index 5 is the last valid cell, so only the destination is at fault.
            case "encounter off its map": chapter.halts[1].encounters = [new CampaignEncounter { startCellIndex = 5, destCellIndex = 6 }]; break;
            case "start without a halt": chapter.startHaltIndex = new Vector2Int(4, 4); break;
            // The road ends at (9, 0), which is accepted as an end of the journey, so its start is
            // the only fault. As the third road it is reported under paths[2].
            case "road from nowhere": chapter.paths.Add(new CampaignPath { startCoord = new Vector2Int(3, 3), destCoord = new Vector2Int(9, 0) }); break;
            case "road to nowhere": chapter.paths.Add(new CampaignPath { startCoord = new Vector2Int(1, 2), destCoord = new Vector2Int(8, 4) }); break;
            // Removes the road from (1, 2) to (9, 2); the remaining one stops at the second halt.
            case "no road to the end": chapter.paths.RemoveAt(1); break;
            case "halt off the grid":
                chapter.halts[1].xy = new Vector2Int(9, 2);
                // The first road has to follow the moved halt, and the old road out of (1, 2) has
                // to go, or both would be reported as roads to or from nowhere. The first road now
                // reaches (9, 2) directly, so the journey still has its end.
                chapter.paths[0].destCoord = new Vector2Int(9, 2);
                chapter.paths.RemoveAt(1);
                break;
        }
        // The undamaged chapter must give no problem, which ties the one found below to the change
        // made above.
        Assert.Empty(Check(Sound()));

        // Exactly one: a fault must not set off further reports as a consequence.
        var problem = Assert.Single(Check(chapter));

        Assert.Equal((File, path), (problem.File, problem.Path));
        Assert.Contains(message, problem.Message, StringComparison.Ordinal);
    }

    private static List<DataProblem> Check(Chapter chapter)
    {
        var data = new DataSet();
        // The origin supplies the file name and the root "$" from which the paths in the problems
        // are built; no file is read.
        Assert.True(data.Add(chapter, new DataOrigin(File, "$", 1)));
        var problems = new List<DataProblem>();
        ChapterChecks.Run(data, problems);
        return problems;
    }

    [Fact]
    public void The_shipped_chapter_data_reads_resources_by_name_a_short_stock_and_empty_goal_keys_and_an_unknown_name_is_reported()
    {
        using var copy = new DataCopy();
        var chapter = copy.Chapter();
        chapter["startResources"] = new JsonObject { ["wood"] = 3 };
        chapter["goals"] = new JsonArray(new JsonObject { ["title"] = "bare" });
        // The edits exist only in memory until this write, and the load below reads the folder.
        copy.Write(chapter);

        var problems = new List<DataProblem>();
        DataBanks.LoadAll(copy.Dir, problems);

        // Joins the problems into the failure message, which a plain check for an empty list would
        // show less readably.
        Assert.True(problems.Count == 0, string.Join("\n", problems));
        var loaded = SCampaignBank.campaign.chapters[0];
        // Wood has index 2, so a stock that names only wood becomes an array just long enough to
        // reach it, with zeros before it.
        Assert.Equal([0, 0, 3], loaded.startResources!);
        // The goal was written with a title alone; its missing keys read as empty strings, not
        // null.
        Assert.Equal(("", ""), (loaded.goals[0].objectiveKeyToHide, loaded.goals[0].objectiveKeyToShow));
        // The drawn source writes 30 wood on column 2 of row 0: an array up to wood.
        Assert.Equal([0, 0, 30], loaded.halts[0].cells[2].resourcesQuantities);

        // Two faults are written into the same file, and both must appear in one run: the check
        // does not stop at the first.
        chapter["tribe"] = "tribe_nobody";
        chapter["startResources"] = new JsonObject { ["gold"] = 1 };
        copy.Write(chapter);
        var output = new StringWriter();

        Assert.Equal(1, DataCheck.Run(output, copy.Dir));
        Assert.Contains("error: campaign/chapter_01.json:", output.ToString(), StringComparison.Ordinal);
        Assert.Contains("$.tribe: dangling reference: no TribeSO is named 'tribe_nobody'", output.ToString(), StringComparison.Ordinal);
        Assert.Contains("$.startResources.gold: unknown resource 'gold'", output.ToString(), StringComparison.Ordinal);
    }

    /// <summary>A copy of the shipped data folder, removed afterwards.</summary>
    private sealed class DataCopy : IDisposable
    {
        /// <summary>
        /// The system gives the folder a unique name, so copies made at the same time do not
        /// collide.
        /// </summary>
        private readonly string _root = Directory.CreateTempSubdirectory("tovel-chapter-data-").FullName;

        /// <summary>The copy's data folder; the sprites it names sit beside it, as in assets/.</summary>
        public string Dir => Path.Combine(_root, "data");

        public DataCopy()
        {
            var assets = Path.GetDirectoryName(DataLoader.DefaultDataDir())!;
            foreach (var folder in new[] { "data", "sprites" })
            {
                var from = Path.Combine(assets, folder);
                foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
                {
                    var to = Path.Combine(_root, folder, Path.GetRelativePath(from, file));
                    // File.Copy does not create missing folders, so the target's folder is made
                    // first; for one that exists the call does nothing.
                    Directory.CreateDirectory(Path.GetDirectoryName(to)!);
                    System.IO.File.Copy(file, to);
                }
            }
        }

        /// <summary>
        /// Reads the file from disk at each call, so the object returned is separate, and changes
        /// to it count only once passed to Write.
        /// </summary>
        public JsonObject Chapter() => JsonNode.Parse(System.IO.File.ReadAllText(Path.Combine(Dir, File)))!.AsObject();

        public void Write(JsonObject chapter) => System.IO.File.WriteAllText(Path.Combine(Dir, File), chapter.ToJsonString());

        /// <summary>
        /// Recursive, because the folder is full when the test ends and a plain delete would throw.
        /// </summary>
        public void Dispose() => Directory.Delete(_root, true);
    }
}
