using System.Globalization;

namespace Tovel.Rules;

/// <summary>
/// The data check: loads every designer definition, fills every registry, prints the count of each
/// lookup and every problem with its file and JSON path, and fails when there is any.
/// </summary>
public static class DataCheck
{
    /// <summary>Checks the shipped data; 0 when it has no problem, 1 otherwise.</summary>
    public static int Run(TextWriter @out) => Run(@out, DataLoader.DefaultDataDir());

    /// <summary>Checks the data of a folder; 0 when it has no problem, 1 otherwise.</summary>
    public static int Run(TextWriter @out, string dataDir)
    {
        var problems = new List<DataProblem>();
        @out.WriteLine("Checking designer data in " + dataDir);
        try
        {
            if (!Directory.Exists(dataDir))
            {
                problems.Add(new DataProblem(dataDir, "$", 0, "the data folder does not exist"));
            }
            else
            {
                _ = DataBanks.LoadAll(dataDir, problems);
                foreach (var (lookup, count) in DataBanks.Counts())
                {
                    @out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {lookup,-52} {count,5}"));
                }
            }
        }
        finally
        {
            // Whatever stopped the check, what it found so far is what the designer needs.
            foreach (var problem in problems)
            {
                @out.WriteLine("error: " + problem);
            }
        }
        @out.WriteLine(problems.Count == 0
            ? "No problem found."
            : string.Create(CultureInfo.InvariantCulture, $"{problems.Count} problem(s) found."));
        return problems.Count == 0 ? 0 : 1;
    }
}
