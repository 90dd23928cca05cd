namespace Tovel.Rules;

/// <summary>
/// A reference by name from designer data to a definition of kind <typeparamref name="T"/>, as
/// written in a data file; the loader resolves every one once all files are read, so references
/// may point forward and form cycles across kinds.
/// </summary>
/// <param name="Name">The referenced definition's name.</param>
/// <param name="File">Where the reference is written.</param>
/// <param name="Path">Its JSON path.</param>
public readonly record struct DefRef<T>(string Name, string File, string Path) : IDefRef where T : Definition
{
    /// <summary>The kind of definition referred to.</summary>
    public Type Kind => typeof(T);

    /// <summary>The definition, or null when no definition of that kind has the name.</summary>
    public T? Resolve(DataSet data) => data.Find(typeof(T), Name) as T;

    Definition? IDefRef.Resolve(DataSet data) => Resolve(data);
}
