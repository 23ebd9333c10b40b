namespace Cabline.Game.Model;

/// <summary>
/// The stored progress of one mission (settings key "mission" + N).
/// A new record is not completed, has no progress and no kilometre baseline yet.
/// </summary>
public sealed class MissionRecord
{
    /// <summary>The target has been reached.</summary>
    public bool completed;

    /// <summary>Progress: a running count, a distance, or the value that reached the target.</summary>
    public int value;

    /// <summary>Distance missions only: the kilometre total at the first report; -1 until then.</summary>
    public int tempvalue = -1;
}
