using Cabline.Platform;

namespace Cabline.Game.I18n;

/// <summary>
/// Shows on its object's image the picture paired with the current language, or
/// <see cref="DefaultSprite"/> for every other language; again whenever it is enabled and whenever
/// the player chooses a language.
/// </summary>
public sealed class LocalizeImage : Component
{
    public List<SystemLanguage>? mLanguagesInternal = new();
    public List<Sprite?>? mSpritesInternal = new();
    public Sprite? mDefaultSprite;

    /// <summary>The image, found on the object the first time it is needed.</summary>
    public UiImage? mImage;

    private bool gone;

    public IReadOnlyList<SystemLanguage> Languages => mLanguagesInternal ?? new List<SystemLanguage>();

    public IReadOnlyList<Sprite?> Sprites => mSpritesInternal ?? new List<Sprite?>();

    public Sprite? DefaultSprite
    {
        get => mDefaultSprite;
        set => mDefaultSprite = value;
    }

    /// <summary>Pairs <paramref name="language"/> with <paramref name="sprite"/>, replacing the language's earlier picture.</summary>
    public void SetSprite(SystemLanguage language, Sprite? sprite)
    {
        mLanguagesInternal ??= new List<SystemLanguage>();
        mSpritesInternal ??= new List<Sprite?>();
        int i = mLanguagesInternal.IndexOf(language);
        if (i >= 0 && i < mSpritesInternal.Count)
        {
            mSpritesInternal[i] = sprite;
            return;
        }
        // Keep the two lists the same length, so a language's position is its picture's.
        while (mSpritesInternal.Count < mLanguagesInternal.Count) mSpritesInternal.Add(null);
        mLanguagesInternal.Add(language);
        mSpritesInternal.Add(sprite);
    }

    protected override void Awake() => Localizator.OnLanguageChanged += () =>
    {
        if (!gone && !Owner.IsDestroyed) Refresh();
    };

    protected override void OnEnable() => Refresh();

    protected override void OnDestroy() => gone = true;

    protected override void OnCopied(Component original)
    {
        mImage = null;
        gone = false;
        mLanguagesInternal = mLanguagesInternal == null ? null : new List<SystemLanguage>(mLanguagesInternal);
        mSpritesInternal = mSpritesInternal == null ? null : new List<Sprite?>(mSpritesInternal);
    }

    public void Refresh()
    {
        mImage ??= GetComponent<UiImage>();
        if (mImage == null) return;
        int i = mLanguagesInternal?.IndexOf(Localizator.GetLanguage()) ?? -1;
        if (i < 0)
        {
            mImage.Sprite = mDefaultSprite;
            return;
        }
        if (mSpritesInternal == null || i >= mSpritesInternal.Count)
        {
            Log.Info($"LocalizeImage on \"{Owner.Name}\": language {mLanguagesInternal![i]} has no picture; showing the default one");
            mImage.Sprite = mDefaultSprite;
            return;
        }
        mImage.Sprite = mSpritesInternal[i];
    }
}
