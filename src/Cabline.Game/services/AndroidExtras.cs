using Cabline.Platform;

namespace Cabline.Game.Services;

/// <summary>Short notices (toasts) and alerts. The toasts of this launch are kept for the automation.</summary>
public sealed class AndroidExtras : Component
{
    private static readonly List<string> toasts = new();

    public static IReadOnlyList<string> Toasts => toasts;

    public void showToast(string text)
    {
        toasts.Add(text);
        Log.Info($"Toast: {text}");
    }

    public static void Reset() => toasts.Clear();
}
