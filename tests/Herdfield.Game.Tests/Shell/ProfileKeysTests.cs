/*
 * Pins the exact text of the numbered profile keys and the refusal of numbers outside a family.
 * Values are stored under these strings, so a changed format would no longer find them.
 */
using Herdfield.Game.Shell;

namespace Herdfield.Game.Tests.Shell;

public sealed class ProfileKeysTests
{
    /// <summary>
    /// The two-digit cases show that numbers are neither padded nor cut.
    /// </summary>
    public static TheoryData<Func<int, string>, int, string> Families => new()
    {
        { ProfileKeys.Skin, 0, "skin0" },
        { ProfileKeys.Skin, 5, "skin5" },
        { ProfileKeys.Skin, 12, "skin12" },
        { ProfileKeys.Skill, 1, "skill1" },
        { ProfileKeys.Skill, 4, "skill4" },
        { ProfileKeys.Achi, 1, "achi1" },
        { ProfileKeys.Achi, 10, "achi10" },
    };

    [Theory]
    [MemberData(nameof(Families))]
    public void Family_keys_append_the_number_in_plain_decimal(Func<int, string> key, int number, string expected)
    {
        Assert.Equal(expected, key(number));
    }

    /// <summary>
    /// Each number lies just past an end: Skill takes 1 to 4, Achi 1 to 10, and Skin starts at 0
    /// with no upper end tested here.
    /// </summary>
    public static TheoryData<Func<int, string>, int> OutOfRange => new()
    {
        { ProfileKeys.Skin, -1 },
        { ProfileKeys.Skill, 0 },
        { ProfileKeys.Skill, 5 },
        { ProfileKeys.Achi, 0 },
        { ProfileKeys.Achi, 11 },
    };

    // A key outside its family would read as never written and silently lose the value.
    [Theory]
    [MemberData(nameof(OutOfRange))]
    public void Numbers_outside_a_family_are_refused(Func<int, string> key, int number)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => key(number));
    }
}
