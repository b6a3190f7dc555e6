/*
 * Checks the static Strings table from plain lookups up to labels and buttons on a canvas. The
 * tables and the language in use are static, so the constructor installs a small English and
 * German pair before a test and Dispose resets it afterwards. The lookup tests call Strings
 * directly. The interface tests build widgets through UiSkin, and those that need a finished
 * layout step the headless host and then ask its UiSystem. PseudoLocale is checked both for the
 * text it makes and for its search for letters left untranslated.
 */
using System.Numerics;
using LastWaypoint.Engine.Tests.UI.Support;

namespace LastWaypoint.Engine.Tests.UI;

/// <summary>The string table as the interface uses it: lookups, formats, a change of language, the pseudo-language, fitting.</summary>
public sealed class LanguageTests : IDisposable
{
    /// <summary>
    /// Built before the constructor body runs and disposed after the strings are reset, so the
    /// widgets made in a test have an engine behind them throughout.
    /// </summary>
    private readonly HeadlessHost host = new();

    public LanguageTests()
    {
        // English entries map to themselves, because the English text is the key that other tables
        // translate. The two languages write numbers differently, and the German street name holds
        // an ß, which the upper-case check needs.
        Strings.Install(
        [
            new StringTable("en", "English", "en-US", [Pair("PLAY"), Pair("DAY {0}"), Pair("Wave {0} / {1}"), Pair("{0:0.0} s"), Pair("Maple Street")]),
            new StringTable("de", "Deutsch", "de-DE",
            [
                KeyValuePair.Create("PLAY", "SPIELEN"), KeyValuePair.Create("DAY {0}", "TAG {0}"), KeyValuePair.Create("Wave {0} / {1}", "Welle {0} / {1}"),
                KeyValuePair.Create("{0:0.0} s", "{0:0.0} s"), KeyValuePair.Create("Maple Street", "Ahornstraße"),
            ]),
        ]);
    }

    private static KeyValuePair<string, string> Pair(string english) => KeyValuePair.Create(english, english);

    public void Dispose()
    {
        Strings.Reset();
        host.Dispose();
    }

    [Fact]
    public void Texts_and_formats_come_in_the_language_in_use_with_its_numbers_and_fall_back_to_english()
    {
        // No language has been chosen yet, so a freshly installed table set must answer in
        // English.
        Assert.Equal("PLAY", Strings.Get("PLAY"));
        Assert.Equal("1.5 s", Strings.Format("{0:0.0} s", 1.5f));
        // The code is matched without regard to case, but Language then reports the table's own
        // spelling, "de".
        Assert.True(Strings.Use("DE"));
        Assert.Equal("de", Strings.Language);
        Assert.Equal("SPIELEN", Strings.Get("PLAY"));
        Assert.Equal("Welle 2 / 4", Strings.Format("Wave {0} / {1}", 2, 4));
        // Both tables hold the same format for this key, so the comma can only come from the
        // German culture, not from a translation.
        Assert.Equal("1,5 s", Strings.Format("{0:0.0} s", 1.5f));
        // A plain ToUpper leaves ß as it is. Strings.Upper must write SS instead, which makes the
        // result one character longer than its source, 12 instead of 11.
        Assert.Equal("AHORNSTRASSE", Strings.Upper(Strings.Get("Maple Street")));
        Assert.Equal("not in any table", Strings.Get("not in any table"));
        // The lookup also runs backwards, from the German text shown to the English key.
        Assert.Equal("PLAY", Strings.SourceOf("SPIELEN"));
        // An unknown code is refused with false and must leave the current language in place, not
        // drop back to English.
        Assert.False(Strings.Use("fr"));
        Assert.Equal("de", Strings.Language);
    }

    [Theory]
    [InlineData("de-AT", "de")]
    [InlineData("de", "de")]
    [InlineData("fr-FR", "en")]
    [InlineData("", "en")]
    public void The_first_language_is_the_systems_when_the_game_has_it_and_numbers_follow_the_systems_region(string culture, string expected)
    {
        // Both cultures belong to the running thread, so they are saved here and put back in the
        // finally block, even when an assertion fails. Otherwise later tests would format numbers
        // by the wrong region.
        var (ui, formats) = (System.Globalization.CultureInfo.CurrentUICulture, System.Globalization.CultureInfo.CurrentCulture);
        try
        {
            System.Globalization.CultureInfo.CurrentUICulture = System.Globalization.CultureInfo.GetCultureInfo(culture);
            System.Globalization.CultureInfo.CurrentCulture = System.Globalization.CultureInfo.GetCultureInfo(culture);
            Assert.Equal(expected, Strings.SystemLanguage);
            Strings.Use(expected);
            // The system's own region when it speaks the language (Austria's German), else the language's own.
            Assert.Equal(expected == "de" ? culture : "en-US", Strings.Culture.Name);
        }
        finally
        {
            (System.Globalization.CultureInfo.CurrentUICulture, System.Globalization.CultureInfo.CurrentCulture) = (ui, formats);
        }
    }

    [Fact]
    public void A_label_that_keeps_its_key_follows_a_change_of_language_and_knows_its_english()
    {
        var canvas = UiTestKit.Canvas();
        var play = UiSkin.Button(canvas.Transform, "PLAY");
        var day = UiSkin.Label(canvas.Transform, "");
        // SetKey stores the key and its argument, so the label can build its text again in another
        // language. The label below gets only a finished string through Value and has nothing to
        // translate from.
        day.SetKey("DAY {0}", 3);
        var set = UiSkin.Label(canvas.Transform, "");
        set.Value = Strings.Get("PLAY");

        Strings.Use("de");
        // Nothing here calls SetKey on the button, so the text given to UiSkin.Button must itself
        // have been kept as a key.
        Assert.Equal("SPIELEN", UiSkin.CaptionOf(play)!.Value);
        Assert.Equal("TAG 3", day.Value);
        Assert.Equal("DAY 3", day.English);
        Assert.Equal("PLAY", set.Value); // made before the change, and told nothing of it
        Assert.Equal("PLAY", play.GameObject.Name); // names stay English
    }

    [Fact]
    public void A_script_clicks_a_caption_by_its_english_text_or_by_what_it_shows()
    {
        Strings.Use("de");
        var canvas = UiTestKit.Canvas();
        var play = UiSkin.Button(canvas.Transform, "PLAY");
        play.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(-300, 0), new Vector2(200, 60));
        var day = UiSkin.Button(canvas.Transform, "");
        day.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(300, 0), new Vector2(200, 60));
        UiSkin.CaptionOf(day)!.SetKey("DAY {0}", 2);
        host.Step();
        var ui = UiSystem.Of(host.Runtime);
        // Either text finds the button, and "spielen" shows that case is ignored. For the keyed
        // caption the argument is filled in before comparing: key "DAY {0}" with 2 answers to both
        // "DAY 2" and "TAG 2".
        foreach (var (caption, button) in new[] { ("PLAY", play), ("spielen", play), ("DAY 2", day), ("TAG 2", day) })
            Assert.Same(button, ui.FindButton(caption, out _));
        // The key alone is not enough: the same "DAY {0}" with another number must find nothing.
        Assert.Null(ui.FindButton("DAY 3", out _));
    }

    [Theory]
    [InlineData("PLAY")]
    [InlineData("Wave {0} / {1}")]
    [InlineData("Press a key.\nEsc cancels")]
    [InlineData("Wave {0} of {{all}}")]
    public void The_pseudo_language_makes_every_line_forty_percent_longer_accented_in_brackets_and_keeps_placeholders(string english)
    {
        string pseudo = PseudoLocale.Stretch(english);
        Assert.StartsWith("[", pseudo, StringComparison.Ordinal);
        Assert.EndsWith("]", pseudo, StringComparison.Ordinal);
        // A placeholder that was accented or lost would break string.Format later, so the
        // stretched text must yield the same placeholders as the English.
        Assert.Equal(StringTable.Placeholders(english), StringTable.Placeholders(pseudo));
        Assert.Equal(english.Split('\n').Length, pseudo.Split('\n').Length);
        // Counted as shown: a placeholder as one character, an escaped brace as one.
        static int Shown(string s) => System.Text.RegularExpressions.Regex.Replace(s.Replace("{{", "{").Replace("}}", "}"), @"\{\d+[^}]*\}", "#").Length;
        // Zip stops at the shorter sequence, so this loop relies on the equal line counts asserted
        // above. The outer brackets are trimmed so that they don't count towards the added length.
        foreach (var (line, stretched) in english.Split('\n').Zip(pseudo.Split('\n')))
            Assert.True(Shown(stretched.Trim('[', ']')) >= Shown(line) * 1.4f, $"'{stretched}' from '{line}'");
        // The arguments are digits, so a plain letter found here can only come from the stretched
        // text. Lines with fewer placeholders ignore the surplus arguments.
        Assert.False(PseudoLocale.HasUntranslatedLetters(string.Format(System.Globalization.CultureInfo.InvariantCulture, pseudo.Replace("{{", "(").Replace("}}", ")"), 1, 2)));
    }

    [Fact]
    public void In_the_pseudo_language_a_plain_letter_on_screen_is_untranslated_unless_it_was_shown_as_it_is()
    {
        // The pseudo-language can be chosen although the constructor installed only English and
        // German.
        Assert.True(Strings.Use(Strings.Pseudo));
        Assert.False(PseudoLocale.HasUntranslatedLetters(Strings.Get("PLAY")));
        Assert.True(PseudoLocale.HasUntranslatedLetters("RELOAD"));
        Assert.True(PseudoLocale.HasUntranslatedLetters(Strings.Format("Wave {0} / {1}", "one", 2))); // an argument made elsewhere
        // Verbatim registers the text as one that may appear untranslated and returns it for use
        // as an argument.
        string key = Strings.Verbatim("R");
        Assert.False(PseudoLocale.HasUntranslatedLetters(Strings.Format("Wave {0} / {1}", key, 2)));
        Assert.True(PseudoLocale.HasUntranslatedLetters("RELOAD R")); // a key's letter frees no other R
        Assert.False(PseudoLocale.HasUntranslatedLetters("12 / 240  x1.5")); // numbers and the times sign
    }

    [Fact]
    public void A_text_allowed_to_shrink_fits_its_box_and_a_long_compound_breaks_after_its_hyphen()
    {
        var painter = new RecordingPainter(); // half the size per character
        var canvas = UiTestKit.Canvas();
        var caption = UiSkin.Label(canvas.Transform, "ABCDEFGHIJ", 20f); // 100 wide at 20
        caption.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(80, 40));
        // The text may shrink to 14 at the least. It needs 80 / 100 = 0.8 of its size, which is
        // above the 0.7 floor, so it ends up exactly as wide as its box.
        caption.MinFontScale = 0.7f;
        var tight = UiSkin.Label(canvas.Transform, "ABCDEFGHIJ", 20f);
        tight.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 100), new Vector2(50, 40));
        tight.MinFontScale = 0.7f;
        // The 20 characters are 200 wide in a box of 120. There is no space to break at, so the
        // hyphen is the only place: "INNENSTADT-" takes 110 and "BARRIKADE" 90, and the hyphen
        // stays on the first line.
        var compound = UiSkin.Label(canvas.Transform, "INNENSTADT-BARRIKADE", 20f);
        compound.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -100), new Vector2(120, 60));
        compound.Wrap = true;
        host.Step();

        // ToDictionary throws on a repeated key, so this also demands that a label is reported no
        // more than once.
        var fits = UiSystem.Of(host.Runtime).MeasureTexts(painter).ToDictionary(f => f.Text);
        Assert.True(fits[caption].Fits);
        Assert.Equal(80f, fits[caption].Ink.Width, 2);
        Assert.False(fits[tight].Fits); // 70 % of 100 is still wider than 50
        Assert.Equal(70f, fits[tight].Ink.Width, 2);
        Assert.Equal(["INNENSTADT-", "BARRIKADE"], compound.lines);
        Assert.True(fits[compound].Fits);
    }
}
