using static Cabline.Game.Model.Enums;

namespace Cabline.Game.Services;

/// <summary>A shop reward: the product whose video was watched (money packs and unlocks).</summary>
public sealed class EventShopAdSuccessArgs : GameEventArgs
{
    /// <summary>This class's event id, from the class's own identity: never stored, never a constant.</summary>
    public static readonly int EventId = typeof(EventShopAdSuccessArgs).GetHashCode();

    public BuyProduct _product;

    public override int Id => EventId;

    public void Fill(BuyProduct product) => _product = product;

    // A recycled object keeps its last product until it is filled again.
    public override void Clear() { }
}

/// <summary>A game reward: the part ("engine", "stop" or "brake") whose second level was given for a video.</summary>
public sealed class EventGameAdSuccessArgs : GameEventArgs
{
    /// <summary>This class's event id, from the class's own identity: never stored, never a constant.</summary>
    public static readonly int EventId = typeof(EventGameAdSuccessArgs).GetHashCode();

    public string _product = "";

    public override int Id => EventId;

    public void Fill(string product) => _product = product;

    public override void Clear() { }
}
