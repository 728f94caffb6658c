namespace QalVindr.catalogue;

/// <summary>The checks a block kind's rule asks of its catalogue entry; each reports what it finds at the path given.</summary>
public interface IBlockCheck
{
    /// <summary>A picture's address: present, a web address, and not sharing a cache file with another.</summary>
    void Picture(string url, string path);

    /// <summary>A link's address: present and one the app opens.</summary>
    void Link(string url, string path);

    /// <summary>Block ids the switch names for its <paramref name="which"/> mode: each one a block of the page.</summary>
    void Listed(string[] ids, string path, string which);

    /// <summary>The formulas of a text: each one readable.</summary>
    void Formulas(string text, string path);
}
