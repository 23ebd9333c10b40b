namespace Cabline.Platform;

/// <summary>The store file exists but is not a store we can read; <see cref="Reason"/> says why, for the log.</summary>
internal sealed class StoreUnreadableException : Exception
{
    public StoreUnreadableException(string reason) : base(reason)
    {
        Reason = reason;
    }

    public string Reason { get; }
}
