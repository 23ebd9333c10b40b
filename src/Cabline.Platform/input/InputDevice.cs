namespace Cabline.Platform;

/// <summary>What works a control: nothing, the pointer (mouse or touch), the keyboard or the gamepad.</summary>
public enum InputDevice { None, Pointer, Keyboard, Pad }
