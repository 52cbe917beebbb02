/*
 * Checks that DontDestroy moves its object to the keep-alive scene on the first frame, and that
 * EnumUtil lists enumerations in the order they are declared.
 */
namespace Varn.Game.Tests.Foundation;

/// <summary>Objects that outlive scene changes and the listing of enumerations.</summary>
public sealed class SmallUtilityTests : EngineTestBase
{
    [Fact]
    public void DontDestroyMovesItsObjectOutOfTheSceneAtStart()
    {
        var go = new GameObject("keeper");
        go.AddComponent<DontDestroy>();
        // Adding the component alone moves nothing yet.
        Assert.NotSame(SceneManager.KeepAliveScene, go.Scene);
        Host.Step();
        Assert.Same(SceneManager.KeepAliveScene, go.Scene);
    }

    [Fact]
    public void EnumerationsListInDeclarationOrderEvenWithSharedValues()
    {
        var names = EnumUtil.FromEnumToStringArray(typeof(ItemID));
        // Sorting by value would not guarantee this order among names that share one. A missing
        // name gives -1, and the check then reads names[0] and fails.
        int card = Array.IndexOf(names, "Part_Mg_1");
        Assert.Equal("Part_Offset", names[card + 1]);
        Assert.Equal("Mg_1", names[0]);
        // Names sharing a value each keep their own entry.
        Assert.Equal(names.Length, EnumUtil.FromEnumToArray(typeof(ItemID)).Length);
        Assert.Equal(new object[] { _Axis.X, _Axis.Y, _Axis.Z }, EnumUtil.FromEnumToArray(typeof(_Axis)).Cast<object>());
        Assert.Throws<ArgumentException>(() => EnumUtil.FromEnumToStringArray(typeof(int)));
    }
}
