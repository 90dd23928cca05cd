/*
 * Runs NrbfDumpCommand in process and checks its exit code, its text output and the files it
 * writes. One group of tests uses --sample, which writes a save and a profile into a folder, and
 * reads both back through the game's own loading code. Another dumps single files, from good ones
 * to mutated and endless ones. The rest covers how arguments are read and when existing files may
 * be replaced.
 */
using Tovel.Foundation;
using Tovel.Rules.Saves;

namespace Tovel.Game.Tests.Rules.Saves;

/// <summary>
/// One test below redirects the static data folder path, so this class shares the collection whose
/// tests do not run in parallel.
/// </summary>
[Collection("Static")]
public sealed class NrbfDumpCommandTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so each theory row starts with an empty
    /// folder of its own, and Dispose removes it with whatever the command wrote.
    /// </summary>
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
    public void The_sample_profile_is_one_the_game_s_own_load_takes_whole()
    {
        Assert.Equal(0, NrbfDumpCommand.Run(["--sample", _folder], TextWriter.Null));
        // The path is static and outlives the test, so the old value is kept and put back in the
        // finally block, even when an assertion fails.
        var previous = Tovel.Engine.Storage.DataFolder.CommandLinePath;
        Tovel.Engine.Storage.DataFolder.CommandLinePath = _folder;
        try
        {
            var profile = Tovel.Flow.Loader.LoadProfile();

            // Not a new profile in its place: the sample's own tribes and totals, and nothing put aside.
            Assert.Equal(Tovel.Flow.Profile.TribeCount, profile.statsByTribeId.Count);
            // The profile's overall high score of 4120, checked next, equals the highest of these
            // per-tribe scores.
            Assert.Equal([2900, 0, 4120, 0, 0, 0, 0, 0], profile.statsByTribeId.Select(static t => t.highScore));
            Assert.Equal(4120, profile.highScore);
            Assert.Equal(2, profile.currentGameTravelCount);
            Assert.Empty(Directory.GetFiles(_folder, "*.bad*"));
        }
        finally
        {
            Tovel.Engine.Storage.DataFolder.CommandLinePath = previous;
        }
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

    /// <summary>
    /// Exit code 1 means that the file could not be read or decoded, and 2 that the arguments were
    /// wrong. A null fixture stands for an empty argument list. The message is expected on the
    /// error writer, not in the dump output.
    /// </summary>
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

    /// <summary>
    /// The strings after the message are gathered into args. --force is refused without --sample,
    /// even beside a file name, but it may come before --sample, as the last row shows.
    /// </summary>
    [Theory]
    [InlineData(2, "usage:", "--force")]
    [InlineData(2, "usage:", "--sample", "--force")]
    [InlineData(2, "usage:", "--sample", "a", "b")]
    [InlineData(2, "unknown option --bogus", "--bogus")]
    [InlineData(2, "usage:", "a.bin", "--force")]
    [InlineData(2, "usage:", "a.bin", "b.bin")]
    [InlineData(0, "", "--force", "--sample", "FOLDER")]
    public void The_arguments_are_read_by_the_commands_one_reader(int expectedCode, string message, params string[] args)
    {
        // Attribute arguments must be constants, so FOLDER holds the place of the temporary
        // folder, which is known only at run time.
        args = [.. args.Select(a => a == "FOLDER" ? _folder : a)];
        var error = new StringWriter();

        Assert.Equal(expectedCode, NrbfDumpCommand.Run(args, TextWriter.Null, error));
        Assert.Contains(message, error.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void Mutated_saves_give_a_dump_or_the_format_error_never_a_crash()
    {
        // The decoder resolves member references only when the walk asks for them, so a broken
        // reference surfaces in the middle of the tree, not when the stream is decoded.
        var save = SaveRecords.Write(SaveSamples.Game());
        var file = Path.Combine(_folder, "mutated");
        var refused = 0;
        for (var seed = 0; seed < 300; seed++)
        {
            // The loop number is the seed, so the seed printed by a failed assertion is enough to
            // rebuild the same damaged bytes.
            var random = new CustomRandom(seed);
            var bytes = (byte[])save.Clone();
            for (var changes = random.Next(1, 5); changes > 0; changes--)
            {
                bytes[random.Next(0, bytes.Length)] = (byte)random.Next(0, 256);
            }

            File.WriteAllBytes(file, bytes);
            var error = new StringWriter();
            var code = NrbfDumpCommand.Run([file], TextWriter.Null, error);

            Assert.True(code is 0 or 1, $"seed {seed}: exit code {code}");
            // The prefixed error line must appear exactly when the code is 1: a refusal without a
            // message fails, and so does a message beside a successful dump.
            Assert.Equal(code == 1, error.ToString().StartsWith("nrbf-dump: ", StringComparison.Ordinal));
            // Since the code is 0 or 1 at this point, adding it counts the refusals.
            refused += code;
        }

        // Of the 300 trials at least one must be refused and at least one accepted; otherwise the
        // loop would have exercised just one of the two outcomes.
        Assert.InRange(refused, 1, 299);
    }

    [Theory]
    [InlineData(false, false, 0)]
    [InlineData(true, false, 1)]
    [InlineData(true, true, 0)]
    public void The_sample_replaces_files_already_there_only_when_forced(bool existing, bool force, int expectedCode)
    {
        var save = Path.Combine(_folder, "save_tovel");
        var profile = Path.Combine(_folder, "save_profile");
        if (existing)
        {
            // Just the profile is put there, so the refused row also shows that the save, which
            // has no obstacle of its own, is held back. In the forced row this text must give way
            // to a readable profile.
            File.WriteAllText(profile, "the player's own profile");
        }

        var error = new StringWriter();
        string[] args = force ? ["--sample", _folder, "--force"] : ["--sample", _folder];

        Assert.Equal(expectedCode, NrbfDumpCommand.Run(args, TextWriter.Null, error));
        if (expectedCode == 0)
        {
            SaveRecords.ReadGame(File.ReadAllBytes(save));
            SaveRecords.ReadProfile(File.ReadAllBytes(profile));
        }
        else
        {
            // Nothing is written when one of the two is refused: no half sample beside a real profile.
            Assert.Contains($"{profile} exists; give --force to replace it", error.ToString(), StringComparison.Ordinal);
            Assert.Equal("the player's own profile", File.ReadAllText(profile));
            Assert.False(File.Exists(save));
        }

        // This holds after a refusal as well as after a success: no temporary file may stay
        // behind.
        Assert.Empty(Directory.GetFiles(_folder, "*.tmp"));
    }

    [Fact]
    public void An_endless_device_is_refused_at_the_size_bound()
    {
        // The test needs a source that never ends. Where the system has no such device it is
        // reported as skipped, not as passed.
        Assert.SkipUnless(File.Exists("/dev/zero"), "no /dev/zero here");
        var error = new StringWriter();

        Assert.Equal(1, NrbfDumpCommand.Run(["/dev/zero"], TextWriter.Null, error));
        // The bound is 64 × 1024 × 1024 bytes. It has to act while reading, because the device has
        // no end at which a length could be checked.
        Assert.Contains("longer than 67108864 bytes", error.ToString(), StringComparison.Ordinal);
    }
}
