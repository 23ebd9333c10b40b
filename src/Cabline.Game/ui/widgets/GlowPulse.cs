using Cabline.Platform;

namespace Cabline.Game.UI;

/// <summary>A glow that breathes: the image's opacity rises and falls once per cycle (meant to loop).</summary>
public static class GlowPulse
{
    public static AnimationClip Create(float seconds = 1.6f, float low = 0.25f, float high = 0.9f) =>
        new("glow_pulse", seconds, (o, t) =>
        {
            var image = o.GetComponent<UiImage>();
            if (image == null) return;
            float phase = seconds > 0 ? t / seconds : 0f;
            float a = low + (high - low) * (1f - MathF.Cos(2f * MathF.PI * phase)) / 2f;
            image.Color = image.Color with { A = a };
        });
}
