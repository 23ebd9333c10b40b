using Cabline.Game.I18n;
using Cabline.Platform;

namespace Cabline.Game.UI;

/// <summary>
/// The tutorial as far as the drive needs it so far: steps are remembered as shown and closed,
/// and the input lock is kept; the overlay and the lifted controls come with the tutorial itself.
/// </summary>
public sealed class TutorialController : Component
{
    public static List<string> tutorText = new();

    /// <summary>A step is in progress: the cab's lever, doors and horn ignore the player.</summary>
    public static bool currentTutorB;

    public float tutorTime = 1.5f;
    public int currentTutor;
    public bool endTutor;

    /// <summary>Steps shown this launch, oldest first (for tests).</summary>
    public readonly List<int> shownSteps = new();

    protected override void OnEnable()
    {
        if (tutorText.Count == 0) tutorText = LanguageController.createTutorial();
    }

    public void showTutor(int step, string text, string parentName, string targetName)
    {
        currentTutor = step;
        endTutor = true;
        shownSteps.Add(step);
    }

    public void closeTutor()
    {
        if (endTutor && currentTutor > 0) SettingsStore.Current.SetInt(Model.StoreKeys.Tutor(currentTutor), 1);
        endTutor = false;
        currentTutorB = false;
    }

    public static void Reset()
    {
        tutorText = new List<string>();
        currentTutorB = false;
    }
}
