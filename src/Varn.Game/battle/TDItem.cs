/*
 * Gives effects, boosters and perks common identity fields and a way to copy them onto an existing
 * item.
 */
using Varn.Engine;

namespace Varn;

/// <summary>The identity shared by effects, boosters and perks.</summary>
[Serializable]
public class TDItem
{
    public int prefabID = -1;
    public int instanceID = -1;
    public Sprite? icon;
    public string name = "Item";
    public string desp = "Item's description";

    public static void Clone(TDItem src, TDItem tgt)
    {
        tgt.prefabID = src.prefabID;
        tgt.instanceID = src.instanceID;
        // The icon is shared by reference, not duplicated.
        tgt.icon = src.icon;
        tgt.name = src.name;
        tgt.desp = src.desp;
    }
}
