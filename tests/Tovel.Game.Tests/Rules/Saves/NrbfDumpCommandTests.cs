using Tovel.Rules.Saves;

namespace Tovel.Game.Tests.Rules.Saves;

[Collection("Static")]
public sealed class NrbfDumpCommandTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("tovel-dump-").FullName;

    public void Dispose() => Directory.Delete(_folder, true);

    [Fact]
    public void The_sample_shows_a_save_and_a_profile_by_record_name_and_member_and_is_written_where_asked()
    {
        var output = new StringWriter();

        var code = NrbfDumpCommand.Run(["--sample", _folder], output);

        var text = output.ToString();
        Assert.Equal(0, code);
        Assert.Contains("root: #1 GameSaveData, Tovel.Game", text, StringComparison.Ordinal);
        Assert.Contains("root: #1 ProfileSaveData, Tovel.Game", text, StringComparison.Ordinal);
        Assert.Contains("rng: #2 System.CustomRandom, Tovel.Game", text, StringComparison.Ordinal);
        Assert.Contains("  haltLenght: 9", text, StringComparison.Ordinal);

        // The written files are what the game itself reads.
        SaveRecords.ReadGame(File.ReadAllBytes(Path.Combine(_folder, "save_tovel")));
        SaveRecords.ReadProfile(File.ReadAllBytes(Path.Combine(_folder, "save_profile")));
    }

    [Fact]
    public void A_file_is_dumped_from_its_own_bytes()
    {
        var file = Path.Combine(_folder, "profile");
        File.WriteAllBytes(file, SaveRecords.Write(SaveSamples.Profile()));
        var output = new StringWriter();

        Assert.Equal(0, NrbfDumpCommand.Run([file], output));
        Assert.Contains("  unlockedTraits: #", output.ToString(), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("truncated_save.bin", 1, "not a well-formed record stream")]
    [InlineData("no_such_file.bin", 1, "cannot read")]
    [InlineData(null, 2, "usage:")]
    public void A_bad_file_or_bad_arguments_are_reported_with_a_failing_exit_code(string? fixture, int expectedCode, string message)
    {
        string[] args = fixture is null ? [] : [Path.Combine(AppContext.BaseDirectory, "Resources", "Rules", "Saves", fixture)];
        var output = new StringWriter();
        var error = new StringWriter();

        Assert.Equal(expectedCode, NrbfDumpCommand.Run(args, output, error));
        Assert.Contains(message, error.ToString(), StringComparison.Ordinal);
    }
}
