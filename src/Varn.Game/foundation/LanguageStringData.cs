/*
 * Holds a table of text rows, each an id with one string per language field; fields start as empty
 * strings and the table as an empty array, not null.
 */
using Varn.Engine;

namespace Varn;

/// <summary>Text ids with their translations.</summary>
public class LanguageStringData : DataAsset
{
    public Item[] m_Items = Array.Empty<Item>();

    [Serializable]
    public class Item
    {
        public string id = string.Empty;
        public string en = string.Empty;
        public string jp = string.Empty;
        public string ru = string.Empty;
        public string ch = string.Empty;
        public string fr = string.Empty;
        public string ko = string.Empty;
    }
}
