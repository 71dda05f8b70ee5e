/*
 * Checks that DynamicNamespaceLoader, given class, method and enum names as text, acts on nothing
 * outside its allow list. The list is static, so the fixture clears it before and after a test and
 * allows just LoaderTarget's Run. Refusals show up in the captured log, and static members of the
 * target classes reveal whether an instance was made or a method ran.
 */
using Engine;
using Xunit;

namespace TarvoFramework.Tests.Ex;

/// <summary>
/// The loader builds the instance itself, so tests watch it through statics: the constructor sets
/// Last and the methods fill Calls. A null Last therefore proves that nothing was constructed.
/// </summary>
public sealed class LoaderTarget
{
    public static readonly List<string> Calls = new();
    public static LoaderTarget? Last;

    public enum State { Idle, Running, Done }

    /// <summary>
    /// Not public, and of another type than currentState, so a value of it cannot be stored in that
    /// field.
    /// </summary>
    enum Hidden { Off, On }

    public State currentState;

    public LoaderTarget() => Last = this;

    public void Run() => Calls.Add("Run");

    public void Run(string what) => Calls.Add("Run " + what);

    public void Wipe() => Calls.Add("Wipe");
}

public sealed class NotListed
{
    public static int Created;
    public NotListed() => Created++;
    public void Run() { }
}

public class DynamicNamespaceLoaderTests : IDisposable
{
    const string Ns = "TarvoFramework.Tests.Ex";
    readonly LogCapture _log = new();

    public DynamicNamespaceLoaderTests()
    {
        DynamicNamespaceLoader.ClearAllowList();
        LoaderTarget.Calls.Clear();
        LoaderTarget.Last = null;
        // One name admits both overloads of Run; Wipe stays off the list for the refusal test.
        Assert.True(DynamicNamespaceLoader.Allow(typeof(LoaderTarget), "Run"));
    }

    public void Dispose()
    {
        DynamicNamespaceLoader.ClearAllowList();
        _log.Dispose();
    }

    bool Logged(string text) => _log.Lines.Any(l => l.Message.Contains(text));

    [Fact]
    public void Allowed_method_runs_on_a_new_instance()
    {
        DynamicNamespaceLoader.LoadAndInvokeMethod(Ns, nameof(LoaderTarget), "Run");
        DynamicNamespaceLoader.LoadAndInvokeMethod(Ns, nameof(LoaderTarget), "Run", ["twice"]);
        Assert.Equal(["Run", "Run twice"], LoaderTarget.Calls);
    }

    [Theory]
    [InlineData(Ns, nameof(NotListed), "Run")]                     // own assembly, never allowed
    [InlineData("System.IO", "File", "Delete")]                    // outside the program
    [InlineData("System.Diagnostics", "Process", "Start")]
    [InlineData("TarvoFramework", "DynamicNamespaceLoader", "Allow")]
    [InlineData("TarvoFramework.Tests", "Ex.LoaderTarget", "Run")] // the same full name split differently is the same class
    public void Class_off_the_list_is_not_found(string ns, string cls, string method)
    {
        // Created is static and not reset between tests, so it is compared with its earlier value,
        // not with zero.
        int created = NotListed.Created;
        DynamicNamespaceLoader.LoadAndInvokeMethod(ns, cls, method, null);
        Assert.Equal(created, NotListed.Created);
        // This row joins to the allowed full name and does run, so it leaves before the not-found
        // checks.
        if (cls == "Ex.LoaderTarget") { Assert.Equal(["Run"], LoaderTarget.Calls); return; }
        Assert.True(Logged("クラスが見つかりません: " + ns + "." + cls));
        Assert.Empty(LoaderTarget.Calls);
    }

    /// <summary>
    /// GetType and ToString are inherited from object, so they show that a method which exists and
    /// is public still has to be listed.
    /// </summary>
    [Theory]
    [InlineData("Wipe")]     // public, but not listed
    [InlineData("GetType")]
    [InlineData("ToString")]
    [InlineData("Missing")]
    public void Method_off_the_list_is_not_run(string method)
    {
        DynamicNamespaceLoader.LoadAndInvokeMethod(Ns, nameof(LoaderTarget), method);
        Assert.Empty(LoaderTarget.Calls);
        Assert.Null(LoaderTarget.Last);
        Assert.True(Logged("メソッドが見つかりません: " + method));
    }

    [Fact]
    public void Listed_method_with_the_wrong_argument_count_is_not_found()
    {
        // Run has overloads for zero and one argument; two arguments fit neither, and the log line
        // is the same as for an unlisted method.
        DynamicNamespaceLoader.LoadAndInvokeMethod(Ns, nameof(LoaderTarget), "Run", ["a", "b"]);
        Assert.Empty(LoaderTarget.Calls);
        Assert.True(Logged("メソッドが見つかりません: Run"));
    }

    [Fact]
    public void Only_the_programs_own_concrete_classes_can_be_allowed()
    {
        Assert.False(DynamicNamespaceLoader.Allow(typeof(System.Diagnostics.Process), "Start"));
        Assert.False(DynamicNamespaceLoader.Allow(typeof(Xunit.Assert)));
        Assert.False(DynamicNamespaceLoader.Allow(typeof(Component)));           // abstract
        Assert.False(DynamicNamespaceLoader.Allow(typeof(FixedQueue<>)));        // open generic
        Assert.False(DynamicNamespaceLoader.Allow(typeof(LoaderTarget), "Nope")); // no such method
        // A refused Allow must leave no entry behind, so loading the class still fails.
        DynamicNamespaceLoader.LoadAndInvokeMethod("System.Diagnostics", "Process", "Start");
        Assert.True(Logged("クラスが見つかりません: System.Diagnostics.Process"));

        // Run was allowed by the constructor, so its silence afterwards is due to Disallow.
        DynamicNamespaceLoader.Disallow(typeof(LoaderTarget));
        DynamicNamespaceLoader.LoadAndInvokeMethod(Ns, nameof(LoaderTarget), "Run");
        Assert.Empty(LoaderTarget.Calls);
    }

    [Fact]
    public void Enum_member_from_text_sets_the_state_field()
    {
        DynamicNamespaceLoader.LoadEnumAndCreateVariable(Ns, nameof(LoaderTarget), "State", "Running");
        // Idle is the field's default, so Running can come only from the loader's assignment.
        Assert.Equal(LoaderTarget.State.Running, LoaderTarget.Last?.currentState);
    }

    /// <summary>
    /// Enum.Parse would accept "7" as a number without a member, so the name must be checked as
    /// well; "running" fails on its case.
    /// </summary>
    [Theory]
    [InlineData("Flying")]
    [InlineData("7")]
    [InlineData("running")]
    public void Text_naming_no_member_is_raised(string member)
    {
        Assert.Throws<ArgumentException>(() =>
            DynamicNamespaceLoader.LoadEnumAndCreateVariable(Ns, nameof(LoaderTarget), "State", member));
        Assert.Null(LoaderTarget.Last);
    }

    [Fact]
    public void Missing_enumeration_is_logged_not_raised()
    {
        DynamicNamespaceLoader.LoadEnumAndCreateVariable(Ns, nameof(LoaderTarget), "Nope", "Running");
        Assert.Null(LoaderTarget.Last);
        Assert.True(Logged("指定されたenumが見つかりません: Nope"));
    }

    [Fact]
    public void Non_public_enum_that_the_field_cannot_hold_is_a_callers_error()
    {
        Assert.Throws<MissingFieldException>(() =>
            DynamicNamespaceLoader.LoadEnumAndCreateVariable(Ns, nameof(LoaderTarget), "Hidden", "On"));
        // The field mismatch is raised before an instance is constructed.
        Assert.Null(LoaderTarget.Last);
    }
}
