/*
 * Follows the current language from its source to the screen. A stored choice outranks the device
 * language, and Localizator's three choice methods write or delete that choice and then notify
 * handlers, through which LocalizeText and LocalizeImage redraw. Most tests run on a small
 * in-memory translation file with a Russian device; the ones about the packaged texts reset that
 * first. Components are filled in before they are added to an object, because adding them to an
 * active one refreshes them at once.
 */
using Cabline.Game.I18n;
using Cabline.Game.Model;
using Cabline.Game.UI;
using Cabline.Platform;
using Cabline.Tests.UI;

namespace Cabline.Tests.I18n;

/// <summary>The current language, the three choices, and the labels and images that follow them.</summary>
[Collection("Global state")]
public sealed class LocalizatorTests : IDisposable
{
    /// <summary>
    /// Two columns, English then Russian. The quoted Russian cell of "empty" loses its quotes and
    /// becomes an empty text, while "one" gives a single-letter text for the capitalising test.
    /// </summary>
    private const string File = "title\tEnglish\tRussian\nhello\tHello world\tпривет, мир\nempty\tx\t\"\"\none\tx\tж\n";

    public LocalizatorTests()
    {
        Engine.Reset();
        DeviceLanguage.Reset();
        // A new in-memory store means no language choice is stored yet, so the device language set
        // below decides.
        SettingsStore.SetCurrent(SettingsStore.OpenInMemory());
        Localizator.Reset();
        // Must come after Reset, which discards the loaded rows and sends lookups back to the
        // packaged file.
        Localizator.LoadOnly(File);
        DeviceLanguage.Name = "Russian";
    }

    public void Dispose()
    {
        Localizator.Reset();
        DeviceLanguage.Reset();
        Engine.Reset();
    }

    private static SettingsStore Store => SettingsStore.Current;

    [Fact]
    public void The_device_language_answers_until_a_choice_is_stored_and_again_after_the_default_choice()
    {
        Assert.Equal("привет, мир", Localizator.s("hello"));
        Localizator.LocalizatorSetEnglish();
        // 10 is the platform's number for English and 30 the one for Russian; the store holds the
        // number, not the name.
        Assert.Equal(10, Store.GetInt(StoreKeys.LocalizatorForceLanguage));
        Assert.Equal("Hello world", Localizator.s("hello"));
        Localizator.LocalizatorSetRussian();
        Assert.Equal(30, Store.GetInt(StoreKeys.LocalizatorForceLanguage));
        // The device now says English, yet the stored 30 still wins. Only when the default choice
        // deletes the key does the device language answer again.
        DeviceLanguage.Name = "English";
        Assert.Equal("привет, мир", Localizator.s("hello"));
        Localizator.LocalizatorSetDefault();
        Assert.False(Store.HasKey(StoreKeys.LocalizatorForceLanguage));
        Assert.Equal("Hello world", Localizator.s("hello"));
    }

    /// <summary>
    /// The key's presence decides, not its value: a stored 0 is a real choice and yields Afrikaans.
    /// Hindi is not among the platform's languages, so it becomes Unknown.
    /// </summary>
    [Theory]
    [InlineData("Russian", null, SystemLanguage.Russian)]
    [InlineData("Chinese", null, SystemLanguage.Chinese)]
    [InlineData("Hindi", null, SystemLanguage.Unknown)]
    [InlineData("Russian", 10, SystemLanguage.English)]
    [InlineData("English", 0, SystemLanguage.Afrikaans)]
    public void The_stored_choice_stands_in_for_the_device_language_whenever_the_key_exists(string device, int? stored, SystemLanguage expected)
    {
        DeviceLanguage.Name = device;
        if (stored is { } v) Store.SetInt(StoreKeys.LocalizatorForceLanguage, v);
        Assert.Equal(expected, Localizator.GetLanguage());
    }

    [Fact]
    public void A_lookup_in_a_named_language_ignores_the_current_one()
    {
        Assert.Equal("Hello world", Localizator.s("hello", SystemLanguage.English));
        Localizator.LocalizatorSetEnglish();
        Assert.Equal("привет, мир", Localizator.s("hello", SystemLanguage.Russian));
        // A named language without a column reads English, not the current language.
        Localizator.LocalizatorSetRussian();
        Assert.Equal("Hello world", Localizator.s("hello", SystemLanguage.German));
    }

    [Fact]
    public void Every_choice_notifies_the_handlers_in_the_order_they_were_added()
    {
        var calls = new List<string>();
        // Reading the language inside the handler proves the choice is already stored when
        // handlers run. The default choice then reports Russian, which is the device language.
        Localizator.OnLanguageChanged += () => calls.Add("first:" + Localizator.GetLanguage());
        Localizator.OnLanguageChanged += () => calls.Add("second");
        Localizator.LocalizatorSetEnglish();
        Localizator.LocalizatorSetDefault();
        Assert.Equal(new[] { "first:English", "second", "first:Russian", "second" }, calls);
    }

    [Fact]
    public void A_choice_without_handlers_just_stores_it()
    {
        // No handler is added here, so the choice must cope with having nobody to notify.
        Localizator.LocalizatorSetEnglish();
        Assert.Equal(SystemLanguage.English, Localizator.GetLanguage());
    }

    /// <summary>
    /// The toggle starts from the effective language, stored choice first: a Russian device with 10
    /// stored counts as English and goes to 30. Chinese is not Russian, so it also goes to 30.
    /// </summary>
    [Theory]
    [InlineData("Russian", null, 10)]
    [InlineData("Russian", 10, 30)]
    [InlineData("English", null, 30)]
    [InlineData("Chinese", null, 30)]
    [InlineData("English", 30, 10)]
    public void Toggle_switches_Russian_to_English_and_anything_else_to_Russian(string device, int? stored, int after)
    {
        DeviceLanguage.Name = device;
        if (stored is { } v) Store.SetInt(StoreKeys.LocalizatorForceLanguage, v);
        new SceneObject("toggle").AddComponent<Example>().ToggleLanguage();
        Assert.Equal(after, Store.GetInt(StoreKeys.LocalizatorForceLanguage));
    }

    /// <summary>
    /// The text component goes on first and the key and letter case are set before the localizer is
    /// added, since it looks for its label and fills it as soon as it comes alive.
    /// </summary>
    private static UiText LabelFor(string key, LocalizeText.CaseType letters = LocalizeText.CaseType.Normal, SceneObject? parent = null)
    {
        var o = parent == null ? new SceneObject("label") : new SceneObject("label", parent);
        var text = o.AddComponent<UiText>();
        var localize = new LocalizeText { Id = key, letters = letters };
        o.AddComponent(localize);
        return text;
    }

    [Theory]
    [InlineData(LocalizeText.CaseType.Normal, "привет, мир")]
    [InlineData(LocalizeText.CaseType.Uppercase, "ПРИВЕТ, МИР")]
    [InlineData(LocalizeText.CaseType.Lowercase, "привет, мир")]
    [InlineData(LocalizeText.CaseType.Capitalize, "Привет, мир")]
    public void A_label_shows_its_key_in_its_letter_case(LocalizeText.CaseType letters, string shown) =>
        Assert.Equal(shown, LabelFor("hello", letters).Text);

    /// <summary>
    /// Only the first character changes: "hELLO" becomes "HELLO", not "Hello". Null and empty text
    /// come back as they are instead of failing on a missing first character.
    /// </summary>
    [Theory]
    [InlineData(null, null)]
    [InlineData("", "")]
    [InlineData("a", "A")]
    [InlineData("ab", "Ab")]
    [InlineData("hELLO", "HELLO")]
    [InlineData("éa", "Éa")]
    public void First_letter_to_upper(string? text, string? expected) =>
        Assert.Equal(expected, LocalizeText.FirstLetterToUpper(text));

    /// <summary>
    /// The shortest text with a letter to raise: nothing follows the first character.
    /// </summary>
    [Fact]
    public void One_letter_text_is_capitalised_whole() =>
        Assert.Equal("Ж", LabelFor("one", LocalizeText.CaseType.Capitalize).Text);

    /// <summary>
    /// A key without a row comes back as itself, so "missing" is shown as is. An empty key
    /// therefore yields empty text, which the label replaces just as it does an empty translation.
    /// </summary>
    [Theory]
    [InlineData("empty", "Undefined!")]
    [InlineData("", "Undefined!")]
    [InlineData("missing", "missing")]
    public void An_empty_translation_or_an_empty_key_shows_Undefined(string key, string shown) =>
        Assert.Equal(shown, LabelFor(key).Text);

    [Fact]
    public void Labels_follow_every_choice_and_one_that_was_destroyed_ignores_it()
    {
        var kept = LabelFor("hello");
        var gone = LabelFor("hello");
        SceneObject.Destroy(gone.Owner);
        Localizator.LocalizatorSetEnglish();
        Assert.Equal("Hello world", kept.Text);
        // The destroyed label keeps the text it had before the choice, since it no longer reacts
        // to the notification.
        Assert.Equal("привет, мир", gone.Text);
    }

    [Fact]
    public void A_hidden_label_is_refreshed_when_it_is_shown_again()
    {
        var panel = new SceneObject("panel");
        var label = LabelFor("hello", parent: panel);
        panel.SetActive(false);
        // Only the device language changes, and no choice is made to notify the label. The new
        // text comes from the panel's reactivation reaching its child.
        DeviceLanguage.Name = "English";
        panel.SetActive(true);
        Assert.Equal("Hello world", label.Text);
    }

    [Fact]
    public void A_label_component_without_a_text_label_does_nothing()
    {
        var o = new SceneObject("bare");
        var localize = o.AddComponent<LocalizeText>();
        Localizator.LocalizatorSetEnglish();
        // Without a text component on the object there is nothing to write to, and neither
        // start-up nor a language choice may throw.
        Assert.Null(localize.mText);
    }

    [Fact]
    public void An_image_shows_the_picture_of_the_current_language_or_the_default()
    {
        Sprite Pic(string name) => Sprite.Whole(name, new Texture(2, 2));
        var o = new SceneObject("flag");
        var image = o.AddComponent<UiImage>();
        var localize = new LocalizeImage { DefaultSprite = Pic("default") };
        localize.SetSprite(SystemLanguage.English, Pic("en"));
        localize.SetSprite(SystemLanguage.Russian, Pic("ru"));
        o.AddComponent(localize);
        Assert.Equal("ru", image.Sprite?.Name);

        Localizator.LocalizatorSetEnglish();
        Assert.Equal("en", image.Sprite?.Name);
        // Writing to the store directly bypasses the notification, so Refresh is called by hand.
        // German has no picture, which brings up the default.
        Store.SetInt(StoreKeys.LocalizatorForceLanguage, (int)SystemLanguage.German);
        localize.Refresh();
        Assert.Equal("default", image.Sprite?.Name);

        // Setting a picture for a language already listed replaces it, so the list stays at two
        // languages.
        localize.SetSprite(SystemLanguage.English, Pic("en2"));
        Assert.Equal(new[] { SystemLanguage.English, SystemLanguage.Russian }, localize.Languages);
        Localizator.LocalizatorSetEnglish();
        Assert.Equal("en2", image.Sprite?.Name);
    }

    [Fact]
    public void An_image_without_language_lists_shows_the_default()
    {
        var o = new SceneObject("flag");
        var image = o.AddComponent<UiImage>();
        // Null lists must behave like empty ones: no language matches and the default is shown.
        o.AddComponent(new LocalizeImage { mLanguagesInternal = null, mSpritesInternal = null, DefaultSprite = Sprite.Whole("d", new Texture(1, 1)) });
        Assert.Equal("d", image.Sprite?.Name);
    }

    /// <summary>
    /// A desktop in a language the packaged file has no column for: the start screen's language
    /// button, its hint and the share card's caption read English in their letter case, never their keys.
    /// </summary>
    [Theory]
    [InlineData("French")]
    [InlineData("German")]
    [InlineData("Spanish")]
    [InlineData("Japanese")]
    public void A_language_without_a_column_shows_the_packaged_English_texts(string device)
    {
        // Drops the test file loaded by the constructor, so the lookups below read the packaged
        // one.
        Localizator.Reset();
        DeviceLanguage.Name = device;
        Assert.Equal("English", LabelFor("language_button").Text);
        Assert.Equal("Change language", LabelFor("language_hint", LocalizeText.CaseType.Capitalize).Text);
        Assert.Equal("MY TOTALS", LabelFor("share_caption", LocalizeText.CaseType.Uppercase).Text);
        // Falling back to the English column is not a missing key, so it must leave no such line
        // in the log.
        Assert.DoesNotContain(Log.Lines, l => l.Contains("no text for the key", StringComparison.Ordinal));
    }

    [Fact]
    public void A_key_no_row_holds_is_logged_once_by_name()
    {
        DeviceLanguage.Name = "French";
        LabelFor("no_such_key");
        // Two labels ask for the key and the choice below makes both ask again, yet just one line
        // may name it.
        LabelFor("no_such_key");
        Localizator.LocalizatorSetEnglish();
        Assert.Single(Log.Lines, l => l.Contains("\"no_such_key\"", StringComparison.Ordinal));
    }

    [Fact]
    public void Every_localised_label_of_the_interface_has_a_row_in_the_packaged_file()
    {
        UiTestScene.ResetAll();
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<UiRect>();
        var layers = InterfaceBuilder.Build(canvas, UiTestScene.Art);
        LocalizatorButton.AddTo(layers.startScreen);
        // Gathers the keys from the whole built tree, so a label added to the interface later is
        // covered without touching this test.
        var keys = canvas.SelfAndDescendants().SelectMany(o => o.GetComponents<LocalizeText>()).Select(l => l.Id).ToList();
        // Guards the loop below, which would pass without checking anything if no labels were
        // found.
        Assert.NotEmpty(keys);
        // A key without a row yields an empty array, so its length of 0 differs from the number of
        // language columns and the message names the key.
        foreach (var key in keys) Assert.True(Localizator.GetValuesForKey(key).Length == Localizator.Languages.Count, $"\"{key}\" has no full row");
    }
}
