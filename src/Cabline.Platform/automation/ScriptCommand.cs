namespace Cabline.Platform.Automation;

/// <summary>A script command added by the game: it reads its arguments and may run frames.</summary>
public delegate IEnumerable<FrameRequest> ScriptCommand(ScriptLine line, ScriptContext context);
