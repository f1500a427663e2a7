using Lanqi.App.Modules.Shared;

namespace Lanqi.App.Tests.Modules.Shared;

public sealed class ChoiceCheckTests
{
    [Theory]
    // Single answer: right or nothing.
    [InlineData("B", "B", false, true, 1f)]
    [InlineData("C", "B", false, false, 0f)]
    [InlineData("", "B", false, false, 0f)]
    // Multiple answers, right labels A and C, given in display order: the stated scores.
    [InlineData("AC", "AC", true, true, 1f)]
    [InlineData("A", "AC", true, false, 0.25f)]
    [InlineData("AB", "AC", true, false, 0.25f)]
    [InlineData("ABC", "AC", true, false, 0.5f)]
    [InlineData("", "AC", true, false, 0f)]
    // An answer written out of display order is matched as a set.
    [InlineData("AC", "CA", true, true, 1f)]
    [InlineData("A", "CA", true, false, 0.25f)]
    [InlineData("BD", "DB", false, true, 1f)]
    public void Ticked_labels_are_checked_as_a_set_with_partial_credit_for_multiple_answers(
        string ticked, string answer, bool multiple, bool right, float accuracy)
    {
        var check = ChoiceCheck.Check(Letters(ticked), Letters(answer), multiple);
        Assert.Equal(right, check.IsRight);
        Assert.Equal(accuracy, check.Accuracy, 5);
    }

    [Fact]
    public void No_right_labels_can_never_be_matched()
    {
        Assert.False(ChoiceCheck.Check([], [], multiple: true).IsRight);
        Assert.Equal(0f, ChoiceCheck.Check(["A"], [], multiple: true).Accuracy);
    }

    private static List<string> Letters(string s) => s.Select(c => c.ToString()).ToList();
}
