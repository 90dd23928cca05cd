/*
 * Checks that ModifierData equality and hash codes rest on type and id and leave duration out, so
 * a modifier can be found in a list whatever time it has left.
 */
using Tovel.Rules;

namespace Tovel.Game.Tests.Rules;

public sealed class SharedRecordTests
{
    [Fact]
    public void A_modifier_is_its_source_whatever_days_it_has_left()
    {
        var permanent = new ModifierData { type = ModifierType.trait, id = 12 };
        var lasting = new ModifierData { type = ModifierType.trait, id = 12, duration = 3 };

        Assert.Equal(-1, permanent.duration);
        Assert.Equal(permanent, lasting);
        Assert.Equal(permanent.GetHashCode(), lasting.GetHashCode());
        Assert.NotEqual(permanent, new ModifierData { type = ModifierType.job, id = 12 });
        Assert.False(permanent.Equals(null));

        // Removing by value finds the running record from its source alone.
        var running = new ModifierData { type = ModifierType.alea, id = 5, duration = 4 };
        var list = new List<ModifierData> { permanent, running };
        // List.Remove goes through Equals, so a duration of 0 still matches the running record's
        // 4, and the trait record stays.
        Assert.True(list.Remove(new ModifierData { type = ModifierType.alea, id = 5, duration = 0 }));
        Assert.Equal([permanent], list);
    }
}
