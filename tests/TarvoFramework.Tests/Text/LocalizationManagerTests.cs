/*
 * Tests how LocalizationManager loads its table, chooses a language and replaces id tags in a
 * string. Each test has its own TextWorld, which holds the manager, a log capture, a host that
 * steps frames and an asset folder whose files a test may rewrite or delete. Such changes come
 * before Setup, because that is when the table is read. The first successful Setup also sets the
 * language, and after that only SetLanguage changes it.
 */
using Engine;
using Xunit;

namespace TarvoFramework.Tests.Text;

public sealed class LocalizationManagerTests : IDisposable
{
    readonly TextWorld _w = new();

    public void Dispose() => _w.Dispose();

    // The fixture table: 40021 is "A" in Japanese and empty in English; 12 is 十二 / twelve; 1004 holds a tag.
    [Theory]
    [InlineData("<40021>", LanguageType.Ja, "A")]
    [InlineData("x<40021>y", LanguageType.Ja, "xAy")]
    [InlineData("<40021>", LanguageType.En, "[Undefined]")]
    [InlineData("<40021|B>", LanguageType.En, "B")]
    [InlineData("<40021|>", LanguageType.En, "")]
    [InlineData("<b>", LanguageType.Ja, "<b>")]
    [InlineData("<40021 >", LanguageType.En, "<40021 >")]
    [InlineData("<40021|<2>>", LanguageType.Ja, "A")]
    [InlineData("<40021|<2>>", LanguageType.En, "<2>")]
    [InlineData("<12><40021>", LanguageType.En, "twelve[Undefined]")]
    [InlineData("<１２>", LanguageType.Ja, "[Undefined]")]              // full-width digits: a tag, but no id
    [InlineData("<１２|x>", LanguageType.Ja, "x")]
    [InlineData("<12345678901234567890>", LanguageType.Ja, "[Undefined]")]
    [InlineData("<12|a<b>", LanguageType.Ja, "<12|a<b>")]               // an unclosed "<" in the fallback: no tag
    [InlineData("<12|a>b>", LanguageType.En, "twelveb>")]               // a ">" ends the tag there
    [InlineData("<1004>", LanguageType.Ja, "<12>")]                     // resolved texts are not scanned again
    [InlineData("<99999>", LanguageType.Ja, "[missing text 99999]")]   // visible, logged, never thrown
    [InlineData("<99999|fb>", LanguageType.En, "[missing text 99999]")]
    [InlineData("plain", LanguageType.En, "plain")]
    [InlineData("", LanguageType.En, "")]
    public void Tags_resolve_with_their_fallbacks(string raw, LanguageType language, string expected)
    {
        // The rows follow one order: a text that isn't empty wins, then the fallback, then
        // "[Undefined]". An id the table lacks gives the missing-text placeholder even when a
        // fallback is there. The number with twenty digits is more than a long can hold, so it
        // counts as a tag without a usable id.
        _w.Setup();
        Assert.Equal(expected, _w.Manager.ReplacePlaceholders(raw, language));
    }

    [Fact]
    public void Before_the_table_is_loaded_tags_give_their_fallbacks_and_look_ups_nothing()
    {
        var m = _w.Manager;
        // Id 12 is in the fixture table, yet it gives its fallback B here, because nothing has
        // been loaded.
        Assert.Equal("[Undefined]|B|plain", m.ReplacePlaceholders("<40021>|<12|B>|plain"));
        Assert.Null(m.GetText(12));
        Assert.False(m.HasText(12));
        Assert.Null(m.GetAllTexts());
    }

    [Fact]
    public void A_missing_id_is_logged_once_as_an_error_and_shows_a_placeholder()
    {
        _w.Setup();
        Assert.Equal("[missing text 777]", _w.Manager.GetText(777));
        Assert.Equal("a[missing text 777]", _w.Manager.ReplacePlaceholders("a<777>"));
        // Single covers both calls above: the same id asked for through GetText and through a tag
        // leaves one line in the log.
        Assert.Single(_w.Log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("テキストが見つかりません id: 777"));
        var master = new LocalizationMaster("x");
        // The master throws for an unknown id where the manager returns a placeholder, and the
        // exception carries the same text as the log line.
        Assert.Equal("テキストが見つかりません id: 777", Assert.Throws<LocalizationException>(() => master.GetText(777, LanguageType.Ja)).Message);
    }

    [Fact]
    public void The_first_setup_sets_the_language_once_later_ones_change_nothing()
    {
        int raised = 0;
        // Subscribed before the first Setup, so that the change it raises is counted.
        _w.Manager.OnLanguageChanged += () => raised++;
        _w.Setup(LanguageType.Ja);
        Assert.Equal(1, raised);
        Assert.Equal("十二", _w.Manager.GetText(12));
        _w.Setup(LanguageType.En);
        Assert.Equal(LanguageType.Ja, _w.Manager.CurrentLanguage);
        Assert.Equal(1, raised);
        _w.Manager.SetLanguage(LanguageType.Ja);
        // Setting the language that is already current still raises the event, so the count goes
        // from 1 to 2.
        Assert.Equal(2, raised);
        _w.Manager.SetLanguage((int)LanguageType.En);
        Assert.Equal("twelve", _w.Manager.GetText(12));
        Assert.Equal("English", _w.Manager.CurrentLanguageName);
        // Ko is a member of the enum but has no display name, so the answer is "Unknown" and not
        // an exception.
        Assert.Equal("Unknown", _w.Manager.ConvertLanguageName(LanguageType.Ko));
        Assert.Equal("日本語", _w.Manager.ConvertLanguageName(LanguageType.Ja));
        Assert.NotSame(_w.Manager.SupportedTypes, _w.Manager.SupportedTypes);
    }

    [Theory]
    [InlineData(4)]      // Ko: a member without texts
    [InlineData(42)]     // a stored number that names no language
    public void A_stored_language_without_texts_falls_back_to_japanese_with_a_log_line(int stored)
    {
        _w.Setup();
        // Moves away from Japanese first, so that Japanese at the end has to come from the
        // fallback and not from a language left unchanged.
        _w.Manager.SetLanguage(LanguageType.En);
        _w.Manager.SetLanguage(stored);
        Assert.Equal(LanguageType.Ja, _w.Manager.CurrentLanguage);
        Assert.True(_w.Log.Has("日本語で表示します", LogLevel.Warning));
        Assert.Equal("十二", _w.Manager.GetText(12));
    }

    [Fact]
    public void Two_rows_with_one_id_answer_with_the_first_and_fail_the_full_listing()
    {
        _w.Assets.Write("Assets/Master/localization.json", """{ "Datas": [ { "Id": 5, "Ja": "一", "En": "one" }, { "Id": 5, "Ja": "二", "En": "two" } ] }""");
        _w.Setup();
        Assert.Equal("一", _w.Manager.GetText(5));
        Assert.True(_w.Manager.HasText(5));
        // Single look-ups stop at the first row, but a full listing can't hold one id twice and
        // throws.
        Assert.Throws<ArgumentException>(() => _w.Manager.GetAllTexts());
    }

    [Fact]
    public void A_failed_load_answers_every_waiting_caller_with_the_failure_and_a_later_call_tries_again()
    {
        _w.Assets.Delete("Assets/Master/localization.json");
        // Both calls are made before a frame is stepped, so two callers are waiting when the load
        // fails.
        var first = _w.Manager.SetupAsync(LanguageType.Ja);
        var second = _w.Manager.SetupAsync(LanguageType.Ja);
        _w.Assets.Host.StepUntil(() => first.IsCompleted && second.IsCompleted, 120);
        Assert.True(first.IsFaulted && second.IsFaulted);
        // Task.Exception is an AggregateException, so the load error itself is one level down.
        Assert.IsType<MasterLoadException>(first.Exception!.InnerException);
        // Logged once per attempt: the second caller shares a load still in flight or makes its own.
        Assert.InRange(_w.Log.Lines.Count(l => l.Level == LogLevel.Error && l.Message.Contains("翻訳マスタを読み込めませんでした")), 1, 2);
        Assert.False(_w.Manager.IsCompleteSetup);
        Assert.False(_w.Manager.IsSetup);
        Assert.Null(_w.Manager.GetText(12));

        File.Copy(Path.Combine(TextWorld.FixtureRoot, "Assets/Master/localization.json"), Path.Combine(_w.Assets.Root, "Assets/Master/localization.json"));
        // English takes effect here, although a second Setup after a good one changes nothing. The
        // failed attempts therefore didn't count as the first setup.
        _w.Setup(LanguageType.En);
        Assert.True(_w.Manager.IsCompleteSetup);
        Assert.Equal("twelve", _w.Manager.GetText(12));
    }

    [Fact]
    public void No_table_address_is_logged_and_the_load_fails_as_a_missing_asset()
    {
        // Replaces the settings before the first load, so the manager finds an empty table address
        // when it asks for one.
        _w.Assets.Write("Assets/Resources/ProjectSettings.asset.json", """{ "type": "TarvoFramework.SO_ProjectSettings", "fields": { "localizationMasterAddress": "" } }""");
        var task = _w.Manager.SetupAsync(LanguageType.Ja);
        _w.Assets.Host.StepUntil(() => task.IsCompleted, 120);
        Assert.True(task.IsFaulted);
        Assert.True(_w.Log.Has("翻訳マスタのアドレス設定がありません。", LogLevel.Error));
    }

    [Fact]
    public void A_failing_language_handler_is_logged_and_the_later_ones_still_run()
    {
        // Done before the handlers are added, so the change raised by the setup doesn't get into
        // the order list.
        _w.Setup();
        var order = new List<int>();
        _w.Manager.OnLanguageChanged += () => order.Add(1);
        _w.Manager.OnLanguageChanged += () => throw new InvalidOperationException("boom");
        _w.Manager.OnLanguageChanged += () => order.Add(3);
        _w.Manager.SetLanguage(LanguageType.En);
        // A plain call of the event would stop at the handler that throws. Reaching 3 means that
        // the handlers are called one by one, each with its own catch.
        Assert.Equal([1, 3], order);
        Assert.True(_w.Log.Has("boom", LogLevel.Error));
    }
}
