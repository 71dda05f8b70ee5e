/*
 * Exercises the text controller that TextWorld builds on a label in a headless world: storing a
 * raw text, rendering it through the localization table and the replacements, and writing the
 * result to the label. xUnit makes a new instance for each test, so each one gets its own world,
 * set up in Japanese by the constructor and torn down by Dispose. Tests that count renders or
 * collect texts subscribe to OnTextUpdated after the controller's own Setup, so that first render
 * is not among them.
 */
using Engine;
using Engine.Text;
using Xunit;

namespace TarvoFramework.Tests.Text;

public sealed class TextControllerTests : IDisposable
{
    readonly TextWorld _w = new();

    public TextControllerTests() => _w.Setup();

    public void Dispose() => _w.Dispose();

    [Theory]
    [InlineData("", "<40021>")]
    [InlineData(null, "<40021>")]
    [InlineData("x", "<40021|x>")]
    public void Setting_a_text_id_stores_its_tag(string? fallback, string raw)
    {
        var c = _w.Controller();
        c.SetText(40021, fallback);
        Assert.Equal(raw, c.CurrentRawText);
        // The row with the fallback x shows A as well, so a fallback does not displace a text that
        // the lookup finds.
        Assert.Equal("A", c.Text);
    }

    [Fact]
    public void Replacements_fill_the_localized_text_and_follow_a_language_change()
    {
        var c = _w.Controller();
        var seen = new List<string>();
        c.OnTextUpdated += seen.Add;
        c.SetText(1002);
        c.SetReplacement("%_count_%", "3");
        Assert.Equal("残り3回", c.Text);
        _w.Manager.SetLanguage(LanguageType.En);
        Assert.Equal("3 left", c.Text);
        // A replacement that is itself a tag shows in the current language; overwriting keeps the key's place.
        c.SetReplacement("%_count_%", "<12>");
        Assert.Equal("twelve left", c.Text);
        c.RemoveReplacement("%_count_%");
        Assert.Equal("%_count_% left", c.Text);
        // One entry per call above. The first still holds the placeholder because SetText renders
        // at once, before any replacement is registered.
        Assert.Equal(["残り%_count_%回", "残り3回", "3 left", "twelve left", "%_count_% left"], seen);
    }

    [Fact]
    public void Replacements_apply_in_the_order_their_keys_were_first_added()
    {
        var c = _w.Controller("%a%");
        c.SetReplacement("%a%", "%b%");
        c.SetReplacement("%b%", "done");
        c.SetReplacement("%a%", "%b%!");    // overwritten: still first
        // The first key turns %a% into %b%!, then the second turns that into done!. Had
        // overwriting moved %a% to the end, %b% would have run first on a text without it and left
        // %b%!.
        Assert.Equal("done!", c.Text);
        c.ClearReplacements();
        Assert.Equal("%a%", c.Text);
    }

    [Fact]
    public void Empty_text_empties_the_label_without_an_event_and_one_letter_raises_it()
    {
        var c = _w.Controller("abc");
        var seen = new List<string>();
        c.OnTextUpdated += seen.Add;
        c.SetText("");
        Assert.Equal("", c.Label!.Text);
        Assert.Empty(seen);
        c.SetText("q");
        Assert.Equal(["q"], seen);
        c.AppendText("");
        c.PrependText(null);
        // Adding an empty or null piece raises no event, so the list still holds just the q from
        // before.
        Assert.Equal(["q"], seen);
        c.AppendText("r");
        c.PrependText("p");
        Assert.Equal("pqr", c.Text);
    }

    [Fact]
    public void Writing_the_label_directly_lasts_until_the_next_render()
    {
        var c = _w.Controller("<12>");
        c.Text = "direct";
        Assert.Equal("direct", c.Label!.Text);
        Assert.Equal("<12>", c.CurrentRawText);
        // The direct write left the raw text at its tag, so rendering from the raw text again
        // discards it.
        c.ForceUpdate();
        Assert.Equal("十二", c.Text);
    }

    [Fact]
    public void Setup_renders_localized_texts_and_subscribes_once_however_often_it_runs()
    {
        var c = _w.Controller("<12>", localized: false);
        Assert.Equal("", c.Text);                       // not localized: nothing rendered yet
        c.Setup(true);
        c.Setup(true);
        Assert.Equal("十二", c.Text);
        int renders = 0;
        c.OnTextUpdated += _ => renders++;
        _w.Manager.SetLanguage(LanguageType.En);
        // Two subscriptions would have rendered twice here.
        Assert.Equal(1, renders);
        Assert.Equal("twelve", c.Text);
        c.SetLocalized(false);
        _w.Manager.SetLanguage(LanguageType.Ja);
        // Leaving localized mode keeps the last rendered text, and the later switch to Japanese no
        // longer touches it.
        Assert.Equal("twelve", c.Text);

        var empty = _w.Controller("");
        empty.Label!.Text = "left over";
        empty.Setup(true);
        Assert.Equal("", empty.Label.Text);
    }

    [Fact]
    public void A_missing_id_shows_a_placeholder_and_the_language_change_reaches_every_controller()
    {
        var before = _w.Controller("<12>");
        // Created between two good controllers, so a failed lookup that broke off the notification
        // would leave one of them in Japanese.
        var broken = _w.Controller("<55555>");
        var after = _w.Controller("<1001>");
        _w.Manager.SetLanguage(LanguageType.En);
        Assert.Equal("twelve", before.Text);
        Assert.Equal("[missing text 55555]", broken.Text);
        Assert.Equal("CAMERA ONLINE", after.Text);
        Assert.True(_w.Log.Has("テキストが見つかりません id: 55555", LogLevel.Error));
    }

    [Fact]
    public void An_empty_replacement_key_is_ignored_and_the_render_goes_on()
    {
        var c = _w.Controller("<1002>");
        c.SetReplacement("", "x");
        c.SetReplacement(null!, "x");
        c.SetReplacement("%_count_%", "2");
        // The valid key still works after the two rejected ones. string.Replace throws on an empty
        // or null search text, so such a key must not get that far.
        Assert.Equal("残り2回", c.Text);
        Assert.False(c.IsReplacement(""));
        Assert.True(_w.Log.Has("空の置換キー", LogLevel.Warning));
    }

    [Fact]
    public void A_text_operation_before_setup_is_logged_and_renders_nothing()
    {
        // Assembled by hand because TextWorld.Controller would already have called Setup.
        var o = new SceneObject("raw", null, rect: true);
        o.AddComponent<TextLabel>().Text = "editor text";
        var c = o.AddComponent<TextController>();
        c.SetText("new");
        c.SetReplacement("%k%", "v");
        Assert.Equal("editor text", o.GetComponent<TextLabel>()!.Text);
        Assert.Equal("", c.Text);               // no label taken yet
        Assert.True(_w.Log.Has("Setup の前", LogLevel.Error));
    }

    [Fact]
    public void Without_a_label_reads_are_empty_white_and_transparent_and_renders_still_raise_the_event()
    {
        var c = _w.Controller("<12>");
        _w.World.DestroyComponent(c.Label!);
        _w.Step(1);
        var seen = new List<string>();
        c.OnTextUpdated += seen.Add;
        c.SetText("<1001>");
        Assert.False(c.IsValid);
        Assert.Equal("", c.Text);
        Assert.Equal(CustomColorPalette.White, c.Color);
        Assert.Equal(0f, c.Alpha);
        Assert.Equal(["監視カメラ起動"], seen);
        // Nothing is asserted afterwards: the call only has to return without throwing when there
        // is no label.
        c.SetEnable(false);
    }

    [Fact]
    public void Colour_alpha_and_enable_reach_the_label()
    {
        var c = _w.Controller("x");
        c.Color = Color.Red;
        c.Alpha = 0.5f;
        // Setting alpha changes the fourth component alone and keeps the red set before it.
        Assert.Equal(new Color(1, 0, 0, 0.5f), c.Label!.Color);
        c.SetEnable(false);
        Assert.False(c.Label.Enabled);
        // Disabling acts on the label component; the scene object stays active.
        Assert.True(c.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_destroyed_controller_no_longer_follows_language_changes()
    {
        var c = _w.Controller("<12>");
        int renders = 0;
        c.OnTextUpdated += _ => renders++;
        c.SceneObject.Destroy();
        _w.Step(1);
        _w.Manager.SetLanguage(LanguageType.En);
        Assert.Equal(0, renders);
    }
}
