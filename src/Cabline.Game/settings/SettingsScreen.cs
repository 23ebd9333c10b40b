using Cabline.Game.Input;
using Cabline.Game.I18n;
using Cabline.Game.Model;
using Cabline.Game.UI.Layout;
using Cabline.Platform;
using static Cabline.Game.Settings.SettingsTexts;

namespace Cabline.Game.Settings;

/// <summary>
/// The settings screen: opened by the start screen's gear (or its key, which taps the gear through
/// the input route), closed by its back button (Escape and the pad's B tap it). Every control
/// changes its setting at once (<see cref="SettingsChoices"/>). A binding cell waits for the next key
/// or pad button, taken before the cab and the menus see it; the back key cancels the wait.
/// Sits on the controller object ahead of the cab's and the menus' input components.
/// </summary>
public sealed class SettingsScreen : Component
{
    public SceneObject? menu;
    public SceneObject? gear;
    public SceneObject? startScreen;

    // The action whose key (or pad button, when capturingPad) the screen waits for.
    private PlayerAction? capturing;
    private bool capturingPad;
    private string message = "";

    public bool IsOpen => menu is { ActiveSelf: true };

    /// <summary>The action waiting for a key or button, or null.</summary>
    public PlayerAction? Capturing => capturing;

    /// <summary>Wires the screen's controls and the start screen's gear.</summary>
    public void Bind(SceneObject settingsMenu, SceneObject startScreen)
    {
        menu = settingsMenu;
        this.startScreen = startScreen;
        gear = SFun.getChildSceneObject(startScreen, "settings_button");
        if (gear != null) Tap(gear, Open);
        Tap("settings_close", Close);
        Tap("volume_master_down", () => StepVolume("volume", -0.1f));
        Tap("volume_master_up", () => StepVolume("volume", +0.1f));
        Tap("volume_effects_down", () => StepVolume("effectsVolume", -0.1f));
        Tap("volume_effects_up", () => StepVolume("effectsVolume", +0.1f));
        BindSlider("volume_master", "volume");
        BindSlider("volume_effects", "effectsVolume");
        Tap("settings_mute", () => Change(() => SettingsChoices.Toggle("muted")));
        Tap("settings_fullscreen", () => Change(() => SettingsChoices.Toggle("fullscreen")));
        foreach (var (w, h) in SettingsLayout.WindowSizes)
            Tap($"window_{w}", () => Change(() => SettingsChoices.SetWindowSize(w, h)));
        foreach (var code in SettingsLayout.Languages)
            Tap("language_" + code, () => Change(() => SettingsChoices.SetLanguage(code)));
        foreach (var a in InputBindings.Actions)
        {
            string name = InputBindings.SettingName(a);
            Tap("bind_key_" + name, () => StartCapture(a, pad: false));
            Tap("bind_pad_" + name, () => StartCapture(a, pad: true));
        }
        Tap("bindings_defaults", () => { SettingsChoices.RestoreDefaultBindings(); Say(Get(defaultsDoneS)); });
        Tap("rebind_cancel", EndCapture);
        Tap("start_over", () => Confirming(true));
        Tap("start_over_no", () => Confirming(false));
        Tap("start_over_yes", RunStartOver);
        TextLanguage.Changed += RefreshIfOpen;
    }

    protected override void OnDestroy() => TextLanguage.Changed -= RefreshIfOpen;

    // A closed screen is filled when it opens; a language picked elsewhere leaves it as it is.
    private void RefreshIfOpen()
    {
        if (menu is { ActiveSelf: true }) Refresh();
    }

    public void Open()
    {
        if (menu == null) return;
        message = "";
        Confirming(false);
        EndCapture();
        menu.SetActive(true);
        Refresh();
        Log.Info("Settings screen opened");
    }

    public void Close()
    {
        if (menu == null) return;
        EndCapture();
        menu.SetActive(false);
        Log.Info("Settings screen closed");
    }

    protected override void Update()
    {
        // The screen belongs over the start screen: when that goes (a control under it was pressed directly), so does this.
        if (IsOpen && startScreen is { ActiveSelf: false }) Close();
        if (capturing is { } action)
        {
            TakeCapture(action);
            return;
        }
        // The settings key stands for the gear: it works only where a tap on the gear could.
        if (gear is { ActiveInHierarchy: true } && InputBindings.WentDown(PlayerAction.Settings) && InputRoute.Reaches(gear))
        {
            InputBindings.Use(PlayerAction.Settings);
            InputRoute.Tap(gear);
        }
    }

    // ---- rebinding ----

    private void StartCapture(PlayerAction a, bool pad)
    {
        if (SettingsChoices.BindingSetting(a, pad) == null) return;
        capturing = a;
        capturingPad = pad;
        Child("rebind_prompt")?.SetActive(true);
        Refresh();
    }

    private void EndCapture()
    {
        capturing = null;
        Child("rebind_prompt")?.SetActive(false);
    }

    /// <summary>The first key or button pressed this frame rebinds the action; the back key is left to cancel (unless back is what is rebound).</summary>
    private void TakeCapture(PlayerAction action)
    {
        if (!capturingPad)
        {
            foreach (var k in Enum.GetValues<Key>())
            {
                if (!Keyboard.WentDown(k) || k is Key.LeftShift or Key.RightShift or Key.LeftAlt or Key.RightAlt) continue;
                if (action != PlayerAction.Back && InputBindings.KeysOf(PlayerAction.Back).Contains(k)) continue;
                InputBindings.UseKey(k);
                var result = SettingsChoices.RebindKey(action, k, out var clash);
                Finish(action, result, clash, KeyNames.Display(k));
                return;
            }
        }
        foreach (var b in Enum.GetValues<PadButton>())
        {
            if (!Gamepad.WentDown(b)) continue;
            if (action != PlayerAction.Back && InputBindings.PadOf(PlayerAction.Back).Contains(b)) continue;
            InputBindings.UseButton(b);
            if (!capturingPad) return;   // a key cell waits for a key
            var result = SettingsChoices.RebindPad(action, b, out var clash);
            Finish(action, result, clash, PadName(b));
            return;
        }
    }

    private void Finish(PlayerAction action, SettingsChoices.RebindResult result, PlayerAction? clash, string pressed)
    {
        EndCapture();
        message = result switch
        {
            SettingsChoices.RebindResult.Done => Format(reboundS, SettingsTexts.Action(action), pressed),
            SettingsChoices.RebindResult.Clash => Format(clashS, SettingsTexts.Action(clash!.Value), pressed),
            SettingsChoices.RebindResult.WindowKey => Format(windowKeyS, pressed),
            _ => "",
        };
        if (result != SettingsChoices.RebindResult.Done) Log.Info($"Settings: {pressed} for {action} refused ({result}{(clash is { } c ? ": " + c : "")})");
        Refresh();
    }

    // ---- the other controls ----

    private void BindSlider(string name, string setting)
    {
        if (Child(name)?.GetComponent<UiSlider>() is not { } slider) return;
        slider.Moved += () => { SettingsChoices.SetVolume(setting, slider.Value, saveNow: false); RefreshVolumes(); };
        slider.Released += () => { SettingsChoices.SetVolume(setting, slider.Value); RefreshVolumes(); };
    }

    private void StepVolume(string setting, float step)
    {
        float stepped = MathF.Round((SettingsChoices.Volume(setting) + step) * 10f) / 10f;
        Change(() => SettingsChoices.SetVolume(setting, stepped));
    }

    private void Change(Action change)
    {
        change();
        message = "";
        Refresh();
    }

    private void Confirming(bool asking)
    {
        Child("start_over_confirm")?.SetActive(asking);
        Child("start_over")?.SetActive(!asking);
        if (asking) Refresh();
    }

    private void RunStartOver()
    {
        Confirming(false);
        if (!StartOver.Run()) Say(Get(startOverFailedS));
    }

    private void Say(string text)
    {
        message = text;
        Refresh();
    }

    // ---- texts ----

    /// <summary>Fills every text from the settings in force, in the language in force.</summary>
    public void Refresh()
    {
        if (menu == null) return;
        SetText("settings_title", Get(titleS));
        SetText("volume_master_caption", Get(masterS));
        SetText("volume_effects_caption", Get(effectsS));
        RefreshVolumes();
        SetText("settings_mute_label", Get(SettingsChoices.Flag("muted") ? muteOnS : muteOffS));
        SetText("settings_fullscreen_label", Get(SettingsChoices.Flag("fullscreen") ? fullscreenOnS : fullscreenOffS));
        SetText("window_size_caption", Get(windowSizeS));
        var size = SettingsChoices.WindowSize;
        foreach (var (w, h) in SettingsLayout.WindowSizes) Mark($"window_{w}", (w, h) == size);
        SetText("language_caption", Get(languageS));
        foreach (var code in SettingsLayout.Languages)
        {
            SetText("language_" + code + "_label", LanguageName(code));
            Mark("language_" + code, code == SettingsChoices.Language);
        }
        SetText("start_over_label", Get(startOverS));
        SetText("start_over_question", Get(startOverAskS));
        SetText("start_over_yes_label", Get(yesS));
        SetText("start_over_no_label", Get(noS));
        SetText("controls_caption", Get(controlsS));
        SetText("controls_keys_caption", Get(keyColumnS));
        SetText("controls_pad_caption", Get(padColumnS));
        foreach (var a in InputBindings.Actions)
        {
            string name = InputBindings.SettingName(a);
            SetText("action_" + name, SettingsTexts.Action(a));
            SetText("bind_key_" + name + "_label", Shown(string.Join(", ", InputBindings.KeysOf(a).Select(KeyNames.Display))));
            bool hasPad = SettingsChoices.BindingSetting(a, pad: true) != null;
            SetText("bind_pad_" + name + "_label", hasPad ? Shown(string.Join(", ", InputBindings.PadOf(a).Select(PadName))) : Get(noPadS));
            if (Child("bind_pad_" + name)?.GetComponent<UiButton>() is { } padButton) padButton.Interactable = hasPad;
        }
        SetText("bindings_defaults_label", Get(defaultsS));
        SetText("settings_message", message);
        if (capturing is { } c)
            SetText("rebind_prompt_text", Format(capturingPad ? pressPadS : pressKeyS, SettingsTexts.Action(c)));
        SetText("rebind_cancel_label", Get(cancelS));
    }

    private void RefreshVolumes()
    {
        foreach (var (name, setting) in new[] { ("volume_master", "volume"), ("volume_effects", "effectsVolume") })
        {
            float v = SettingsChoices.Volume(setting);
            if (Child(name)?.GetComponent<UiSlider>() is { IsHeld: false } slider) slider.Value = v;
            SetText(name + "_value", $"{MathF.Round(v * 100):0}%");
        }
    }

    private static string Shown(string binding) => binding.Length > 0 ? binding : "—";

    /// <summary>The chosen one of a row of choices wears the selection frame.</summary>
    private void Mark(string name, bool chosen) => Child(name + "_mark")?.SetActive(chosen);

    private SceneObject? Child(string name) => menu == null ? null : SFun.getChildSceneObject(menu, name);

    private void SetText(string name, string text)
    {
        if (Child(name)?.GetComponent<UiText>() is { } label && label.Text != text) label.Text = text;
    }

    private void Tap(string name, Action handler)
    {
        if (Child(name) is { } o) Tap(o, handler);
        else Log.Info($"Settings screen: no control \"{name}\"");
    }

    private static void Tap(SceneObject o, Action handler)
    {
        if (o.GetComponent<UiButton>() is { } b) b.OnTap += handler;
    }
}
