/*
 * Checks that damaged or mistaken save bytes are refused with NrbfFormatException and a message
 * naming the problem. The inputs are fixture files, sample records that Break spoils in one place
 * before they are written, records of the wrong kind, and randomly damaged bytes. Each goes
 * through SaveRecords.ReadGame or ReadProfile, so the refusal comes before a caller receives a
 * record.
 */
using Tovel.Engine.Serialization;
using Tovel.Foundation;
using Tovel.Rules;
using Tovel.Rules.Saves;

namespace Tovel.Game.Tests.Rules.Saves;

public class HostileSaveTests
{
    private static readonly string Fixtures = Path.Combine(AppContext.BaseDirectory, "Resources", "Rules", "Saves");

    [Theory]
    [InlineData("truncated_save.bin", "not a well-formed record stream")]
    [InlineData("tampered_save.bin", "Unknown class 'SavedVector9")]
    public void A_damaged_save_file_is_refused_with_a_clear_error(string file, string reason)
    {
        var bytes = File.ReadAllBytes(Path.Combine(Fixtures, file));

        var error = Assert.Throws<NrbfFormatException>(() => SaveRecords.ReadGame(bytes));
        Assert.Contains(reason, error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The first string of a row is both the test's label and the case that Break switches on, so a
    /// new row needs a matching case there. The second is a part of the expected message, with the
    /// path to the faulty member where there is one.
    /// </summary>
    public static TheoryData<string, string> Breaks => new()
    {
        { "stock keys without as many amounts", "GameSaveData has 2 entries in stockByResourceKey but 1 entries in stockByResourceValue" },
        { "a unit's experience keys without amounts", "GameSaveData.cells[1].units[1] has 2 entries in jobKey but no entries in jobValue" },
        { "forecasts for fewer events than scheduled", "GameSaveData has 2 entries in eventAleaId but 1 entries in eventKnown" },
        { "a missing modifier list", "GameSaveData.globalUnitMods is missing" },
        { "an empty entry among the cells", "GameSaveData.cells[2] is empty" },
        { "an empty entry among a unit's modifiers", "GameSaveData.cells[1].units[3].activeMods[1] is empty" },
        { "a caravan nested in its own work spot", "holds its own building again" },
        { "a generator with three words of state", "SeedArray must hold 56 words of state" },
        { "a generator index past its state", "rng has its indices outside its state" },
        { "no generator", "GameSaveData.rng is missing" },
    };

    [Theory]
    [MemberData(nameof(Breaks))]
    public void A_save_that_would_break_the_restore_is_refused_before_any_manager_reads_it(string damage, string reason)
    {
        // The sample is built afresh for each row, because Break changes it in place.
        var save = SaveSamples.Game();
        Break(save, damage);

        var error = Assert.Throws<NrbfFormatException>(() => SaveRecords.ReadGame(SaveRecords.Write(save)));
        Assert.Contains(reason, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_profile_is_not_taken_for_a_save_nor_a_save_for_a_profile()
    {
        Assert.Throws<NrbfFormatException>(() => SaveRecords.ReadGame(SaveRecords.Write(SaveSamples.Profile())));
        Assert.Throws<NrbfFormatException>(() => SaveRecords.ReadProfile(SaveRecords.Write(SaveSamples.Game())));
        // Plain JSON text stands for a file that is not a record stream at all.
        Assert.Throws<NrbfFormatException>(() => SaveRecords.ReadProfile("{\"master\": 50}"u8.ToArray()));
    }

    [Fact]
    public void A_profile_whose_tribe_arrays_differ_in_length_is_refused()
    {
        var profile = SaveSamples.Profile();
        // One entry is left here while the other per-tribe arrays keep the sample's length.
        profile.harmonyPerTribe = [1];

        var error = Assert.Throws<NrbfFormatException>(() => SaveRecords.ReadProfile(SaveRecords.Write(profile)));
        Assert.Contains("harmonyPerTribe", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Any_cut_or_flipped_byte_gives_a_save_or_a_clear_error_and_never_another_failure()
    {
        var bytes = SaveRecords.Write(SaveSamples.Game());
        // The fixed seed makes the damage the same in each run, so a failure can be repeated.
        var draws = new CustomRandom(8);
        // The cuts fall at 0, 37, 74 and so on. The first is an empty input, and each cut is
        // shorter than the full stream, so none may be accepted.
        for (var cut = 0; cut < bytes.Length; cut += 37)
        {
            Refused(bytes[..cut]);
        }

        for (var trial = 0; trial < 400; trial++)
        {
            var damaged = (byte[])bytes.Clone();
            for (var flips = draws.Next(1, 4); flips > 0; flips--)
            {
                damaged[draws.Next(damaged.Length)] = (byte)draws.Next(256);
            }

            // Reading may succeed, since a changed byte can land in a plain number, or the drawn
            // value can equal the old one. A different exception type, such as an index or cast
            // error, is not caught and fails the test.
            try
            {
                SaveRecords.ReadGame(damaged);
            }
            catch (NrbfFormatException)
            {
            }
        }
    }

    /// <summary>
    /// Assert.Throws wants exactly this type; an exception derived from it would fail as well.
    /// </summary>
    private static void Refused(byte[] bytes) => Assert.Throws<NrbfFormatException>(() => SaveRecords.ReadGame(bytes));

    private static void Break(GameSaveData save, string damage)
    {
        var camp = save.cells[1];
        switch (damage)
        {
            case "stock keys without as many amounts":
                // The sample holds two stock keys, so a single amount leaves the second key
                // without a partner.
                save.stockByResourceValue = [14];
                break;
            case "a unit's experience keys without amounts":
                // A missing array is reported as "no entries", unlike an array that is merely too
                // short.
                camp.units[1]!.jobValue = null;
                break;
            case "forecasts for fewer events than scheduled":
                save.eventKnown = [true];
                break;
            case "a missing modifier list":
                save.globalUnitMods = null!;
                break;
            case "an empty entry among the cells":
                save.cells[2] = null!;
                break;
            case "an empty entry among a unit's modifiers":
                // The unit already has one modifier, so the null lands at index 1, the index given
                // in the expected message.
                camp.units[3]!.activeMods.Add(null!);
                break;
            case "a caravan nested in its own work spot":
                // The camp building is added to the list of its own grandchild. This makes a
                // cycle, and code that walks subBuildings down to the leaves would never finish.
                camp.building!.subBuildings[0].subBuildings[0].subBuildings.Add(camp.building);
                break;
            case "a generator with three words of state":
                save.rng!.SeedArray = [1, 2, 3];
                break;
            case "a generator index past its state":
                // The state has 56 words, so valid indices end at 55 and 99 would read past the
                // array.
                save.rng!.inextp = 99;
                break;
            case "no generator":
                save.rng = null;
                break;
            default:
                // A misspelt label fails loudly here; otherwise the save would go through
                // unspoilt.
                throw new ArgumentException(damage, nameof(damage));
        }
    }
}
