/*
 * Checks TryOverwrite, which fills an existing record from text instead of making a new one.
 * Members named in the text replace those of the target and the others stay, also inside nested
 * records. A failure returns false with a reason and leaves the target as it was.
 */
using QuarnEngine.Serialization;
using Xunit;
using static QuarnEngine.Tests.Serialization.Records;

namespace QuarnEngine.Tests.Serialization;

public class RecordJsonOverwriteTests
{
    [Fact]
    public void MembersInTheText_ReplaceThoseOfTheTarget_OthersStay()
    {
        var target = new AllKinds { zInt = 10, cString = "mine", dInts = [7] };

        // The error is passed as the assertion message, so an unexpected failure shows its reason.
        // The unknown member is skipped and does not fail the call.
        Assert.True(RecordJson.TryOverwrite("""{"cString":"theirs","wNames":["n"],"unknown":1}""", target, out var error), error);

        Assert.Equal((10, "theirs", 7, "n"), (target.zInt, target.cString, target.dInts.Single(), target.wNames.Single()));
        Assert.Equal("", error);
    }

    [Fact]
    public void NestedRecords_AreFilledInPlace()
    {
        var target = new AllKinds { eLeaf = new() { value = 1, label = "kept" }, vPoint = new() { x = 1, y = 2 } };
        // Kept so that the test can tell a leaf filled in place from one replaced by a new object
        // with equal values.
        var leaf = target.eLeaf;

        Assert.True(RecordJson.TryOverwrite("""{"eLeaf":{"value":5},"vPoint":{"y":9}}""", target, out var error), error);

        Assert.Same(leaf, target.eLeaf);
        Assert.Equal((5, "kept"), (leaf.value, leaf.label));
        Assert.Equal((1, 9), (target.vPoint.x, target.vPoint.y));
    }

    [Fact]
    public void MissingNestedRecordOfTheTarget_IsCreated()
    {
        var target = new Missing();

        Assert.True(RecordJson.TryOverwrite("""{"leaf":{"label":"new"}}""", target, out var error), error);

        // The leaf was null, so a new one is made with its own defaults, value 9, before the label
        // is set from the text.
        Assert.Equal((9, "new"), (target.leaf.value, target.leaf.label));
    }

    /// <summary>
    /// In the first two cases a valid zInt of 5 comes before the error, so a target filled member
    /// by member during reading would be left with 5 instead of 1.
    /// </summary>
    [Theory]
    [InlineData("""{"zInt":5,"eLeaf":{"value":"x"}}""")]
    [InlineData("{\"zInt\":5,\"cString\":\"x")]
    [InlineData("[]")]
    [InlineData("null")]
    [InlineData("")]
    public void TextThatFails_LeavesTheTargetUnchanged(string json)
    {
        var target = new AllKinds();
        var before = RecordJson.ToJson(target);

        Assert.False(RecordJson.TryOverwrite(json, target, out var error));

        Assert.Equal(before, RecordJson.ToJson(target));
        Assert.NotEqual("", error);
    }

    [Fact]
    public void BoxedStructRecord_IsFilled()
    {
        // Boxed once and held as object: the box itself is filled, and the casts below read from
        // that same box. Passing a Pair variable directly would fill a temporary box and lose the
        // result.
        object target = new Pair { left = 1, right = "r" };

        Assert.True(RecordJson.TryOverwrite("""{"left":2}""", target, out var error), error);

        Assert.Equal((2, "r"), (((Pair)target).left, ((Pair)target).right));
    }

    [Fact]
    public void RecordOfTheTargetsTypeReadAfterwards_IsNotTheTarget()
    {
        var target = new Leaf();
        RecordJson.TryOverwrite("""{"value":1}""", target, out _);

        // Reading after an overwrite must make its own instance; if the earlier target were handed
        // out again, its value would turn from 1 into 2.
        var fresh = RecordJson.FromJson<Leaf>("""{"value":2}""");

        Assert.NotSame(target, fresh);
        Assert.Equal(1, target.value);
    }

    [Fact]
    public void RecordWithoutParameterlessConstructor_IsFilledToo()
    {
        // The object already exists, so no constructor has to be called to fill it.
        var target = new WithConstructor(1);

        Assert.True(RecordJson.TryOverwrite("""{"x":2}""", target, out var error), error);

        Assert.Equal(2, target.x);
    }

    [Fact]
    public void NoTarget_Fails()
    {
        // The text is a valid empty object, so the missing target is the only cause of failure,
        // and it is reported without an exception.
        Assert.False(RecordJson.TryOverwrite("{}", null!, out var error));
        Assert.NotEqual("", error);
    }
}
