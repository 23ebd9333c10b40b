namespace Cabline.Game.Automation;

/// <summary>How the stand-in ad services answer rewarded videos from now on.</summary>
public enum AdAnswer { Watch, Close, None }
