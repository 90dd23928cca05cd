/*
 * Checks how the serialisable dictionaries pass entries to and from m_keys and m_values:
 * OnAfterDeserialize fills an empty dictionary from the lists and then drops them, and
 * OnBeforeSerialize writes the entries into the lists.
 */
using Tovel.Foundation;

namespace Tovel.Game.Tests.Foundation;

public class UDictionaryTests
{
    [Fact]
    public void A_later_key_wins_and_the_lists_are_dropped()
    {
        var d = new UDictionaryStringInt { m_keys = ["A", "B", "A"], m_values = [1, 2, 3] };
        d.OnAfterDeserialize();
        Assert.Equal(3, d["A"]);
        Assert.Equal(2, d["B"]);
        Assert.Equal(2, d.Count);
        Assert.Null(d.m_keys);
        Assert.Null(d.m_values);
    }

    [Fact]
    public void Live_entries_are_kept_over_serialised_lists()
    {
        var d = new UDictionaryIntString { [1] = "one" };
        d.m_keys = [2];
        d.m_values = ["two"];
        // The dictionary already holds an entry, so the lists are neither read nor dropped.
        d.OnAfterDeserialize();
        Assert.Equal("one", Assert.Single(d).Value);
        Assert.Equal([2], d.m_keys);
    }

    [Fact]
    public void Empty_lists_give_an_empty_dictionary()
    {
        var d = new UDictionaryStringString { m_keys = [], m_values = [] };
        d.OnAfterDeserialize();
        Assert.Empty(d);
        Assert.Null(d.m_keys);
    }

    [Fact]
    public void The_first_snapshot_is_written_until_the_next_read()
    {
        var d = new UDictionaryIntInt { [1] = 10 };
        d.OnBeforeSerialize();
        d[2] = 20;
        // The lists from the first call are still there, so this one leaves them as they are and 2
        // is not written.
        d.OnBeforeSerialize();
        Assert.Equal([1], d.m_keys);
        Assert.Equal([10], d.m_values);
    }

    [Fact]
    public void Short_value_lists_are_refused_whole()
    {
        var d = new UDictionaryStringInt { m_keys = ["A", "B"], m_values = [1] };
        // Lengths must match before anything is added: not even "A", which has a value, is kept.
        Assert.Throws<InvalidDataException>(d.OnAfterDeserialize);
        Assert.Empty(d);
    }
}
