/*
 * Builds the animation states of the chest and the card in code. Chest and Card make their
 * controller on the first call and hand out that same one afterwards, so a change to it reaches
 * every user. Clip turns lists of keys into a clip that plays once; its paths name children, so
 * the animated objects need an Art child, or Back and Front.
 */
using Varn.Engine.Animation;

namespace Varn;

/// <summary>
/// The animations of the pick-a-card chest and its cards, played on real time: the chest drops in and shakes
/// out one card at a time; a card lies face down and turns over with "Open".
/// </summary>
public static class CardAnimations
{
    public const string ChestState = "Base Layer.Fx_ClaimEpicChest";
    public const string ChestFirst = ChestState + "_First";
    public const string ChestContinue = ChestState + "_Continue";
    public const string CardIdle = "Idle";
    public const string CardOpen = "Open";

    private static AnimatorController? _chest;
    private static AnimatorController? _card;

    /// <summary>The chest's states; its art is the child "Art".</summary>
    public static AnimatorController Chest() => _chest ??= MakeChest();

    /// <summary>The card's states; its faces are the children "Back" and "Front".</summary>
    public static AnimatorController Card() => _card ??= MakeCard();

    private static AnimatorController MakeChest()
    {
        var c = new AnimatorController("pick-a-card chest");
        // Holds the scale at 1 but has no rotation curve; the other chest clips bring Art back to
        // 0 themselves by their last key.
        c.AddState("Rest", Clip("chest rest", 0.1f, ("Art", ClipProperty.ScaleX, new[] { (0f, 1f), (0.1f, 1f) }), ("Art", ClipProperty.ScaleY, new[] { (0f, 1f), (0.1f, 1f) })));
        // Ends at scale 1 and rotation 0, where both shake clips begin, so either can follow
        // without a jump.
        c.AddState(ChestState, Clip(
            "chest drop",
            0.9f,
            ("Art", ClipProperty.ScaleX, new[] { (0f, 0f), (0.45f, 1.25f), (0.65f, 0.92f), (0.9f, 1f) }),
            ("Art", ClipProperty.ScaleY, new[] { (0f, 0f), (0.45f, 1.25f), (0.65f, 0.92f), (0.9f, 1f) }),
            ("Art", ClipProperty.RotationZ, new[] { (0f, -14f), (0.45f, 8f), (0.7f, -3f), (0.9f, 0f) })));
        // A squash: as the width peaks at 1.18 the height dips to 0.86, and 1.18 x 0.86 is about
        // 1, so the chest seems to keep its bulk.
        c.AddState(ChestFirst, Clip(
            "chest first",
            0.4f,
            ("Art", ClipProperty.ScaleX, new[] { (0f, 1f), (0.12f, 1.18f), (0.4f, 1f) }),
            ("Art", ClipProperty.ScaleY, new[] { (0f, 1f), (0.12f, 0.86f), (0.4f, 1f) }),
            ("Art", ClipProperty.RotationZ, new[] { (0f, 0f), (0.1f, 9f), (0.2f, -9f), (0.3f, 4f), (0.4f, 0f) })));
        c.AddState(ChestContinue, Clip(
            "chest continue",
            0.3f,
            ("Art", ClipProperty.ScaleX, new[] { (0f, 1f), (0.1f, 1.1f), (0.3f, 1f) }),
            ("Art", ClipProperty.ScaleY, new[] { (0f, 1f), (0.1f, 0.92f), (0.3f, 1f) }),
            ("Art", ClipProperty.RotationZ, new[] { (0f, 0f), (0.1f, -6f), (0.2f, 5f), (0.3f, 0f) })));
        return c;
    }

    private static AnimatorController MakeCard()
    {
        var c = new AnimatorController("pick-a-card card");
        c.AddState(CardIdle, Clip("card idle", 0.1f, ("Back", ClipProperty.ScaleX, new[] { (0f, 1f), (0.1f, 1f) }), ("Front", ClipProperty.ScaleX, new[] { (0f, 0f), (0.1f, 0f) })));
        // Width alone fakes the turn: Back narrows to 0 by 0.18 s and only then does Front widen,
        // so the faces swap while edge-on. Front peaks at 1.08 both ways, then settles at 1.
        c.AddState(CardOpen, Clip(
            "card open",
            0.4f,
            ("Back", ClipProperty.ScaleX, new[] { (0f, 1f), (0.18f, 0f), (0.4f, 0f) }),
            ("Front", ClipProperty.ScaleX, new[] { (0f, 0f), (0.18f, 0f), (0.32f, 1.08f), (0.4f, 1f) }),
            ("Front", ClipProperty.ScaleY, new[] { (0f, 1f), (0.18f, 1f), (0.32f, 1.08f), (0.4f, 1f) })));
        return c;
    }

    /// <summary>
    /// Key times share the scale of length, and the last keys fall on it, so changing a length
    /// means moving its keys too.
    /// </summary>
    private static AnimationClip Clip(string name, float length, params (string Path, ClipProperty Property, (float Time, float Value)[] Keys)[] curves)
    {
        var clip = new AnimationClip(name, length, loop: false);
        foreach (var (path, property, keys) in curves)
        {
            clip.SetCurve(path, property, AnimationClip.SmoothCurve(keys));
        }

        return clip;
    }
}
