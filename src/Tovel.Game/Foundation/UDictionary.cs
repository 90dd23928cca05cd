namespace Tovel.Foundation;

/// <summary>
/// A dictionary that can live in designer data. Designer data stores no dictionaries, so the
/// entries travel as two parallel lists, <see cref="m_keys"/> and <see cref="m_values"/>: entry i is
/// (m_keys[i], m_values[i]). The lists exist only around a serialisation; the entries are the live
/// form in between.
/// </summary>
public class UDictionary<TKey, TValue> : Dictionary<TKey, TValue>
    where TKey : notnull
{
    /// <summary>The keys in serialised form; null while the entries are the live form.</summary>
    public List<TKey>? m_keys;

    /// <summary>The values in serialised form, at the positions of their keys.</summary>
    public List<TValue>? m_values;

    /// <summary>
    /// Takes a snapshot of the entries into the two lists, unless a snapshot is already there: then
    /// that one is written unchanged, and later changes to the entries are not.
    /// </summary>
    public void OnBeforeSerialize()
    {
        if (m_keys != null)
        {
            return;
        }

        m_keys = [.. Keys];
        m_values = [.. Values];
    }

    /// <summary>
    /// Rebuilds the entries from the two lists, a later position winning over an earlier equal key,
    /// then drops the lists. A dictionary that already holds entries, or lacks either list, is left
    /// as it is.
    /// </summary>
    /// <exception cref="InvalidDataException">The value list is shorter than the key list, or a key is missing.</exception>
    public void OnAfterDeserialize()
    {
        if (Count > 0 || m_keys == null || m_values == null)
        {
            return;
        }

        // Such data never comes from OnBeforeSerialize; refuse it whole rather than half-apply it.
        if (m_values.Count < m_keys.Count)
        {
            throw new InvalidDataException($"{GetType().Name}: {m_keys.Count} keys but only {m_values.Count} values.");
        }

        if (m_keys.Any(k => k is null))
        {
            throw new InvalidDataException($"{GetType().Name}: a key is missing.");
        }

        Clear();
        for (var i = 0; i < m_keys.Count; i++)
        {
            this[m_keys[i]] = m_values[i];
        }

        m_keys = null;
        m_values = null;
    }
}
