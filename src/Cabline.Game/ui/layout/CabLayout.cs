using System.Numerics;
using Cabline.Kit.Art;
using Cabline.Platform;
using static Cabline.Game.UI.Layout.UiBuild;

namespace Cabline.Game.UI.Layout;

/// <summary>
/// One train's cab: the wiper blades behind the interior picture (its windscreen is transparent),
/// then the controls on the dashboard. Gauges and the display sit in the middle of the desk, the
/// speed lever on the right with the emergency stop beside it, the doors, horn and wiper buttons in
/// a row under the display with the door lamps by the doors button; the upgrade and share buttons
/// are small round buttons at the top right.
/// </summary>
internal static class CabLayout
{
    /// <summary>The lever's range: the speed scale every train's top speed fits in.</summary>
    public const float LeverMax = 240f;

    /// <summary>The bottom of the brake side: the EB notch (the notches are in <see cref="Drive.LeverNotches"/>).</summary>
    public const float LeverMin = Drive.LeverNotches.EmergencyNotch;

    /// <summary>At rest a needle points at the dial's zero, this far left of straight up.</summary>
    public const float NeedleRestDegrees = 120f;

    private sealed record Blade(float PivotX, float PivotY, float Length, float Rest, float Swept);

    // Blades pivot under the windscreen's lower edge; they rest lying to the left and sweep up to
    // just past upright. Train 3's wide screen has one long blade sweeping all the way across.
    private static readonly Blade[][] Blades =
    {
        new[] { new Blade(620, 652, 468, 80, -12), new Blade(1240, 652, 468, 80, -12) },
        new[] { new Blade(640, 640, 450, 78, -10), new Blade(1260, 640, 450, 78, -10) },
        new[] { new Blade(960, 650, 520, 84, -84) },
    };

    private static readonly Color LcdText = Color.FromBytes(0x8C, 0xFF, 0xB8);
    private static readonly Color Socket = new(0.18f, 0.19f, 0.22f, 1f);

    public static SceneObject Build(SceneObject gameMenu, ArtKit art, int train)
    {
        var cab = Stretch(gameMenu, "cabin" + train);

        var blades = Blades[train - 1];
        for (int i = 0; i < blades.Length; i++) AddBlade(cab, art, "wiper" + (i + 1), blades[i]);

        Picture(cab, "cab_picture", 0, 0, 1920, 1080, art.Get("cabin" + train));

        AddDisplay(cab, art);
        AddDial(cab, art, "speed_dial", "speed_arrow", 230, 706, 280);
        AddDial(cab, art, "taho_dial", "taho_arrow", 1262, 746, 200);

        // Door lamps by the doors button: red while the doors are open, green while closed.
        Picture(cab, "door_socket_red", 536, 856, 56, 56, art.Get("door_red"), Socket);
        Picture(cab, "red", 536, 856, 56, 56, art.Get("door_red")).SetActive(false);
        Picture(cab, "door_socket_green", 536, 924, 56, 56, art.Get("door_green"), Socket);
        Picture(cab, "green", 536, 924, 56, 56, art.Get("door_green"));

        DeskButton(cab, "doors", 610, art.Get("btn_doors"), "车门");
        DeskButton(cab, "beep", 860, art.Get("btn_horn"), "鸣笛");
        DeskButton(cab, "wiper", 1110, art.Get("btn_wiper"), "雨刷");

        var stop = Box(cab, "stop_button", 1478, 846, 150, 150);
        Image(stop, art.Get("btn_stop"));
        stop.AddComponent<UiButton>();
        Caption(stop, "stop_button", 1478, 996, 150, "紧急制动");

        AddLever(cab, art);

        RoundButton(cab, "share", 1664, 128, 110, art.Get("button_round"), art.Get("icon_share"));
        RoundButton(cab, "setprefs", 1790, 128, 110, art.Get("button_round"), art.Get("icon_settings"));

        cab.SetActive(false);
        return cab;
    }

    private static void AddBlade(SceneObject cab, ArtKit art, string name, Blade b)
    {
        // The blade picture's pivot lies near its foot; the rectangle turns about that point.
        float width = b.Length * 40f / 520f;
        float pivotFromTop = ArtMeasures.WiperPivotY / 520f;
        var blade = Picture(cab, name, b.PivotX - width / 2, b.PivotY - b.Length * pivotFromTop, width, b.Length, art.Get("wiper_blade"));
        blade.GetComponent<UiRect>()!.Pivot = new Vector2(0.5f, pivotFromTop);
        blade.LocalEulerAngles = new Vector3(0, 0, b.Rest);
        var animation = blade.AddComponent<Animation>();
        animation.Clip = WiperSweep.Create(b.Rest, b.Swept);
        animation.WrapMode = WrapMode.Default;
    }

    /// <summary>The cab display ("display_c"): its text line and the three station lamps at its right end.</summary>
    private static void AddDisplay(SceneObject cab, ArtKit art)
    {
        const float x = 606, y = 690, w = 640, h = 156;
        var display = Picture(cab, "display_c", x, y, w, h, art.Get("display_panel"));
        Label(display, "display_cabin_text", x + 42, y + 32, w * 0.68f, h - 64, "", 40, LcdText, TextAlign.Left);
        (string lamp, string art)[] lamps =
        {
            ("display_cabin_light", "lamp_station"),
            ("display_cabin_yes_light", "lamp_place"),
            ("display_cabin_passed_light", "lamp_passed"),
        };
        for (int i = 0; i < lamps.Length; i++)
        {
            float lx = x + w * 0.755f + i * 46, ly = y + (h - 40) / 2;
            Picture(display, "lamp_socket" + (i + 1), lx, ly, 40, 40, art.Get(lamps[i].art), Socket);
            Picture(display, lamps[i].lamp, lx, ly, 40, 40, art.Get(lamps[i].art)).SetActive(false);
        }
    }

    /// <summary>A dial with its needle; the needle turns about the dial's centre, at rest on the dial's zero.</summary>
    private static void AddDial(SceneObject cab, ArtKit art, string dialName, string needleName, float x, float y, float size)
    {
        var dial = Picture(cab, dialName, x, y, size, size, art.Get(dialName == "speed_dial" ? "dial_speed" : "dial_taho"));
        var zero = Box(dial, needleName + "_zero", x, y, size, size);
        zero.LocalEulerAngles = new Vector3(0, 0, NeedleRestDegrees);
        float length = size * 0.84f, width = length * 20f / 140f;
        Picture(zero, needleName, x + (size - width) / 2, y + (size - length) / 2, width, length, art.Get("needle"));
    }

    private static void DeskButton(SceneObject cab, string name, float x, Sprite face, string caption)
    {
        // High enough that the captions clear the builder's plate at the bottom of the desk.
        const float y = 852, size = 132;
        var button = Box(cab, name, x, y, size, size);
        Image(button, face);
        button.AddComponent<UiButton>();
        Caption(button, name, x, y + size, size, caption);
    }

    /// <summary>
    /// The speed lever: a vertical slider whose travel runs from the track's EB notch up through the
    /// brake notches B3 … B1 and "0" (speed 0) to its top notch (full speed); the brake side mirrors
    /// the power side, so "0" is the middle of the travel.
    /// </summary>
    private static void AddLever(SceneObject cab, ArtKit art)
    {
        // The track picture is 140 × 420 with its notches from 50 to 370 and "0" in the middle.
        const float trackX = 1685, trackY = 560, trackW = 150, trackH = 450;
        float scale = trackH / 420f;
        float top = trackY + 50 * scale, bottom = trackY + 370 * scale;

        var lever = Box(cab, "speed_slider", 1640, top, 240, bottom - top);
        var slider = lever.AddComponent<UiSlider>();
        slider.Direction = SliderDirection.BottomToTop;
        // Down to EB; just below "0" still drives, so a moving train held in Move comes to a standstill.
        slider.MinValue = LeverMin;
        slider.MaxValue = LeverMax;

        Picture(lever, "lever_track", trackX, trackY, trackW, trackH, art.Get("lever_track"), catchesPointer: true);

        float handleW = 160 * scale, handleH = 90 * scale;
        var handle = new SceneObject("handle", lever);
        var handleRect = handle.AddComponent<UiRect>();
        // Spans the lever's width; its height is fixed around the point the slider moves.
        handleRect.AnchorMin = new Vector2(0, 1);
        handleRect.AnchorMax = new Vector2(1, 1);
        float inset = (240 - handleW) / 2;
        handleRect.OffsetMin = new Vector2(inset, -handleH / 2);
        handleRect.OffsetMax = new Vector2(-inset, handleH / 2);
        Image(handle, art.Get("lever_handle"), catchesPointer: false);
        slider.Handle = handle;
        slider.Value = 0f;

        Label(lever, "speed_slider_caption", 1640, trackY + trackH - 8, 240, 38, "速度", BodyFont, CaptionColor);
    }
}
