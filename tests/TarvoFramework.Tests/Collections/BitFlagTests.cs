/*
 * Checks flag arithmetic on enums, both through BitFlag's static methods and through the extension
 * methods, which must agree. A table of cases covers single, empty and combined operands; further
 * tests cover byte and ulong enums up to their highest bit, and SetAll, which counts members
 * instead of reading their values.
 */
using Xunit;

namespace TarvoFramework.Tests.Collections;

public class BitFlagTests
{
    [Flags]
    public enum Lock { None = 0, A = 1, B = 2, C = 4, AB = A | B }

    enum Three { None = 0, A = 1, B = 2 }

    enum Small : byte { Low = 1, High = 0x80 }

    enum Wide : ulong { Low = 1, Top = 1UL << 63 }

    enum Empty { }

    public static TheoryData<Lock, Lock, Lock, Lock, bool, Lock> Cases => new()
    {
        // current, operand, Add, Remove, IsCheck, Toggle
        { Lock.None, Lock.A, Lock.A, Lock.None, false, Lock.A },
        { Lock.A, Lock.A, Lock.A, Lock.None, true, Lock.None },
        { Lock.A, Lock.None, Lock.A, Lock.A, true, Lock.A },
        { Lock.A | Lock.C, Lock.AB, Lock.A | Lock.B | Lock.C, Lock.C, false, Lock.A | Lock.B | Lock.C },
        { Lock.AB | Lock.C, Lock.AB, Lock.AB | Lock.C, Lock.C, true, Lock.C },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Flag_arithmetic(Lock current, Lock operand, Lock add, Lock remove, bool isCheck, Lock toggle)
    {
        Assert.Equal(add, BitFlag.Add(current, operand));
        Assert.Equal(remove, BitFlag.Remove(current, operand));
        Assert.Equal(isCheck, BitFlag.IsCheck(current, operand));
        // Toggle treats the operand as a whole: it removes it when all its bits are set and adds
        // it otherwise. A|C toggled with AB gives A|B|C (7), where a plain XOR would give B|C (6).
        Assert.Equal(toggle, BitFlag.Toggle(current, operand));

        Assert.Equal(add, current.AddFlag(operand));
        Assert.Equal(remove, current.RemoveFlag(operand));
        // Called by class name because current.HasFlag would bind to the built-in Enum.HasFlag.
        Assert.Equal(isCheck, BitFlagEx.HasFlag(current, operand));
        Assert.Equal(toggle, current.ToggleFlag(operand));
    }

    [Fact]
    public void Every_underlying_size_keeps_its_high_bit()
    {
        Assert.Equal(Small.Low | Small.High, BitFlag.Add(Small.Low, Small.High));
        Assert.Equal(Small.Low, BitFlag.Remove(Small.Low | Small.High, Small.High));
        Assert.False(BitFlag.IsCheck(Small.Low, Small.High));
        Assert.True(BitFlag.IsCheck(Small.High, Small.High));

        Assert.Equal(Wide.Top, BitFlag.Toggle(Wide.Low | Wide.Top, Wide.Low));
        Assert.False(BitFlag.IsCheck(Wide.Low, Wide.Top));
    }

    [Fact]
    public void SetAll_sets_one_bit_per_declared_member()
    {
        Assert.Equal(7, (int)BitFlag.SetAll<Three>());
        Assert.Equal(31, (int)BitFlag.SetAll<Lock>()); // five members, AB included
        // Two members give the bits 1 and 2, so 3, although the declared values are 1 and 0x80.
        Assert.Equal(3, (byte)BitFlag.SetAll<Small>());
        Assert.Equal(0, (int)BitFlag.SetAll<Empty>());
        Assert.Equal(Lock.None, BitFlag.Clear<Lock>());
    }
}
