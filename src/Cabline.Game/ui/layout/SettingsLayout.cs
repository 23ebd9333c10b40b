using System.Numerics;
using Cabline.Game.Input;
using Cabline.Kit.Art;
using Cabline.Platform;
using static Cabline.Game.UI.Layout.UiBuild;

namespace Cabline.Game.UI.Layout;

/// <summary>
/// The settings screen over the start screen: sound, window and text language on the left, the
/// controls table (every action with its key and pad button) on the right, start over at the bottom
/// left with its yes/no step, and the rebinding prompt over everything while it waits for a key.
/// The screen fills its texts when it opens (in the language in force).
/// </summary>
internal static class SettingsLayout
{
    /// <summary>The window sizes offered: the next launch opens with the one chosen.</summary>
    public static readonly (int Width, int Height)[] WindowSizes = { (1280, 720), (1600, 900), (1920, 1080) };

    public static readonly string[] Languages = { "zh", "en" };

    private const float RowTop = 262, RowStep = 54, RowHeight = 50;

    public static SceneObject Build(SceneObject canvas, ArtKit art)
    {
        var menu = Stretch(canvas, "settingsMenu");
        Backdrop(menu, "settings_dim", Navy);
        Picture(menu, "settings_panel", 50, 30, 1820, 1020, art.Get("panel"), catchesPointer: true);
        RoundButton(menu, "settings_close", 80, 50, 100, art.Get("button_round"), art.Get("icon_back"));
        Picture(menu, "settings_icon", 200, 62, 76, 76, art.Get("icon_settings"), Navy, keepAspect: true);
        Label(menu, "settings_title", 290, 55, 600, 90, "", 56, Navy, TextAlign.Left);

        VolumeRow(menu, art, "volume_master", 180);
        VolumeRow(menu, art, "volume_effects", 280);
        Button(menu, "settings_mute", 110, 380, 410, 84, art.Get("button_blue"), " ", 36);
        Button(menu, "settings_fullscreen", 540, 380, 410, 84, art.Get("button_blue"), " ", 36);

        Label(menu, "window_size_caption", 110, 486, 840, 50, "", BodyFont, Ink, TextAlign.Left);
        for (int i = 0; i < WindowSizes.Length; i++)
        {
            var (w, h) = WindowSizes[i];
            Choice(menu, art, $"window_{w}", 110 + i * 284, 540, 270, 80, $"{w}×{h}");
        }

        Label(menu, "language_caption", 110, 640, 840, 50, "", BodyFont, Ink, TextAlign.Left);
        for (int i = 0; i < Languages.Length; i++)
            Choice(menu, art, "language_" + Languages[i], 110 + i * 425, 694, 410, 80, " ");

        Button(menu, "start_over", 110, 850, 410, 90, art.Get("button_red"), " ", 40);
        var confirm = Box(menu, "start_over_confirm", 100, 790, 860, 210);
        Image(confirm, null, Paper);
        Label(confirm, "start_over_question", 120, 796, 820, 100, "", BodyFont, Ink);
        Button(confirm, "start_over_yes", 200, 900, 300, 84, art.Get("button_red"), " ", 40);
        Button(confirm, "start_over_no", 560, 900, 300, 84, art.Get("button_grey"), " ", 40);
        confirm.SetActive(false);

        Label(menu, "settings_message", 1000, 140, 840, 56, "", BodyFont, Color.FromBytes(0xC0, 0x30, 0x2A));
        Label(menu, "controls_caption", 1000, 200, 320, 56, "", BodyFont, Ink, TextAlign.Left);
        Label(menu, "controls_keys_caption", 1310, 200, 280, 56, "", BodyFont, Ink);
        Label(menu, "controls_pad_caption", 1600, 200, 200, 56, "", BodyFont, Ink);
        var actions = InputBindings.Actions;
        for (int i = 0; i < actions.Count; i++)
        {
            string name = InputBindings.SettingName(actions[i]);
            float y = RowTop + i * RowStep;
            Label(menu, "action_" + name, 1000, y, 300, RowHeight, "", BodyFont, Ink, TextAlign.Left);
            Button(menu, "bind_key_" + name, 1310, y, 280, RowHeight, art.Get("button_blue"), " ", BodyFont);
            Button(menu, "bind_pad_" + name, 1600, y, 200, RowHeight, art.Get("button_grey"), " ", BodyFont);
        }
        Button(menu, "bindings_defaults", 1000, 920, 460, 90, art.Get("button_grey"), " ", 40);

        // Waiting for a key: covers the screen, so only its cancel (a tap, or the back key) answers.
        var prompt = Backdrop(menu, "rebind_prompt");
        PlateLabel(prompt, "rebind_prompt_text", 360, 400, 1200, 140, "", 44, Color.White, Navy);
        Button(prompt, "rebind_cancel", 810, 580, 300, 90, art.Get("button_grey"), " ", 40);
        prompt.SetActive(false);

        menu.SetActive(false);
        return menu;
    }

    /// <summary>One of a row of choices, with the selection frame ("name_mark") the screen shows on the chosen one.</summary>
    private static void Choice(SceneObject menu, ArtKit art, string name, float x, float y, float w, float h, string caption)
    {
        var button = Button(menu, name, x, y, w, h, art.Get("button_blue"), caption, 36);
        // A touch see-through, so the frame never counts as covering the caption it surrounds.
        Picture(button, name + "_mark", x - 8, y - 8, w + 16, h + 16, art.Get("select_mark"), Color.White with { A = 0.95f }).SetActive(false);
    }

    /// <summary>A caption, a − button, the slider with its handle, a + button and the value.</summary>
    private static void VolumeRow(SceneObject menu, ArtKit art, string name, float y)
    {
        Label(menu, name + "_caption", 110, y, 300, 80, "", 36, Ink, TextAlign.Left);
        Button(menu, name + "_down", 420, y, 80, 80, art.Get("button_blue"), "−", 48);
        var track = Picture(menu, name, 520, y + 10, 280, 60, art.Get("progress_bg"), catchesPointer: true);
        var slider = track.AddComponent<UiSlider>();
        slider.MinValue = 0f;
        slider.MaxValue = 1f;
        var fill = Picture(track, name + "_fill", 520, y + 10, 280, 60, art.Get("progress_fill"));
        slider.Fill = fill;
        // Spans the track's height and a little over; its width is fixed around the point the slider moves.
        var handle = new SceneObject(name + "_handle", track);
        var rect = handle.AddComponent<UiRect>();
        rect.AnchorMin = new Vector2(0, 0);
        rect.AnchorMax = new Vector2(0, 1);
        rect.OffsetMin = new Vector2(-25, -10);
        rect.OffsetMax = new Vector2(25, 10);
        Image(handle, art.Get("button_round"), catchesPointer: false);
        slider.Handle = handle;
        Button(menu, name + "_up", 820, y, 80, 80, art.Get("button_blue"), "+", 48);
        Label(menu, name + "_value", 910, y, 90, 80, "", BodyFont, Ink, TextAlign.Left);
    }
}
