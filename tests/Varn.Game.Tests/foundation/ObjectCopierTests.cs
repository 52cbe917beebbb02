/*
 * Verifies ObjectCopier.Clone, which makes a deep copy of an object graph under the rules of the
 * Serializable and NonSerialized attributes. Small private types stand for the graph shapes: Block
 * and Part for nesting, sharing and cycles, Pair for structs, Plain and HoldsPlain for refusal.
 * Tests change or compare the copy against its source to show that no mutable part is shared. The
 * last test applies the same rules to two profile classes of the game.
 */
using System.Runtime.Serialization;

namespace Varn.Game.Tests.Saves;

public sealed class ObjectCopierTests
{
    [Serializable]
    private class Block
    {
        public float damage = 1f;
        public List<int> effects = new();
        /// <summary>
        /// The comparer is part of the dictionary's state: a copy that lost it would not find
        /// "CRIT" for the key "Crit".
        /// </summary>
        public Dictionary<string, float> bonus = new(StringComparer.OrdinalIgnoreCase);
        public int[,] grid = new int[2, 2];
        public Vector3 offset;
        public Block? next;
        public Part? left;
        public Part? right;

        [NonSerialized]
        public List<int> cache = new() { 99 };

        /// <summary>
        /// The initial values here and on the cache differ from the type defaults, so a copy made
        /// by running the constructor would be noticed.
        /// </summary>
        [NonSerialized]
        public int lookups = 7;
    }

    [Serializable]
    private sealed class Part
    {
        public string name = string.Empty;
        public object?[] items = Array.Empty<object?>();
    }

    [Serializable]
    private struct Pair
    {
        public int a;
        public List<string> names;
    }

    private sealed class Plain
    {
    }

    [Serializable]
    private sealed class HoldsPlain
    {
        /// <summary>
        /// Declared as object, so the type that cannot be serialized shows up just when the graph
        /// is walked, not from the declared type.
        /// </summary>
        public object? inside;
    }

    [Fact]
    public void ATypeThatIsNotSerializableIsRefusedWhateverTheSource()
    {
        var withValue = Assert.Throws<ArgumentException>(() => ObjectCopier.Clone(new Plain()));
        // The type is checked before the value, so even null is refused for Plain, whereas null of
        // a serializable type comes back as null.
        var withNull = Assert.Throws<ArgumentException>(() => ObjectCopier.Clone<Plain?>(null));

        Assert.Equal("source", withValue.ParamName);
        // ArgumentException adds the parameter name to its message, hence the comparison of the
        // beginning alone.
        Assert.StartsWith("The type must be serializable.", withValue.Message, StringComparison.Ordinal);
        Assert.Equal("source", withNull.ParamName);
    }

    [Fact]
    public void NullOfASerializableTypeGivesNull() => Assert.Null(ObjectCopier.Clone<Block?>(null));

    [Fact]
    public void TheCopyIsDeepAndKeepsSharingAndCyclesInsideTheGraph()
    {
        // Three links test identity: left and right are one object, the part holds itself in its
        // items, and the block is its own next. A copier that did not remember visited objects
        // would duplicate the part or recurse without end.
        var shared = new Part { name = "shared", items = [1, "two", null] };
        var block = new Block { damage = 4.5f, effects = [3, 5], offset = new Vector3(1, 2, 3), left = shared, right = shared };
        block.bonus["Crit"] = 0.25f;
        block.grid[1, 0] = 8;
        block.next = block;
        shared.items[2] = shared;

        var copy = ObjectCopier.Clone(block);

        Assert.NotSame(block, copy);
        Assert.Equal((4.5f, new Vector3(1, 2, 3)), (copy.damage, copy.offset));
        Assert.Equal([3, 5], copy.effects);
        Assert.NotSame(block.effects, copy.effects);
        Assert.Equal(0.25f, copy.bonus["CRIT"]);
        Assert.Equal(8, copy.grid[1, 0]);
        Assert.NotSame(block.grid, copy.grid);
        Assert.Same(copy, copy.next);
        Assert.Same(copy.left, copy.right);
        Assert.NotSame(shared, copy.left);
        Assert.Same(copy.left, copy.left!.items[2]);
        Assert.Equal("two", copy.left.items[1]);

        // Changing the copy and then reading the source shows independence in behaviour, beyond
        // the reference checks above.
        copy.effects.Add(9);
        copy.left.name = "changed";
        Assert.Equal([3, 5], block.effects);
        Assert.Equal("shared", shared.name);
    }

    [Fact]
    public void FieldsThatAreNotSavedStartEmptyBecauseNoConstructorRuns()
    {
        var copy = ObjectCopier.Clone(new Block { lookups = 3 });

        // The source holds 3 and the initializer says 7, yet the copy has 0. Code using such a
        // copy must expect null and zero in these fields.
        Assert.Null(copy.cache);
        Assert.Equal(0, copy.lookups);
    }

    [Fact]
    public void StructsAndTheirReferencesAreCopied()
    {
        var pair = new Pair { a = 2, names = ["x"] };

        var copy = ObjectCopier.Clone(pair);

        Assert.Equal(2, copy.a);
        Assert.Equal(["x"], copy.names);
        // Plain struct assignment would share the list, so a new one proves that the copy goes
        // through the struct's fields.
        Assert.NotSame(pair.names, copy.names);
    }

    [Fact]
    public void AnObjectThatIsNotSerializableInsideTheGraphFailsTheCopy()
    {
        var error = Assert.Throws<SerializationException>(() => ObjectCopier.Clone(new HoldsPlain { inside = new Plain() }));

        Assert.Contains(nameof(Plain), error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void ProfileClassesCopyWithTheirSavedMembersOnly()
    {
        var map = new MapData(2, 5);
        var task = new ScheduleTask(ScheduleID.DailyReward) { forceFinish = true, usedPeriodCount = 4 };

        var mapCopy = ObjectCopier.Clone(map);
        var taskCopy = ObjectCopier.Clone(task);

        Assert.Equal((2, 5), (mapCopy.map, mapCopy.claimedRewardStar));
        // The forceFinish flag was set to true and comes back false because it is not among the
        // saved members, while the start time and period count survive.
        Assert.Equal((task.startTime, 4, false), (taskCopy.startTime, taskCopy.usedPeriodCount, taskCopy.forceFinish));
    }
}
