namespace Cabline.Platform;

/// <summary>
/// A slot of a stored row that holds what the store cannot hand out (a number beyond 32 bits, a
/// fraction, text in the int slot, binary data): it reads as missing, and the row keeps it until the
/// game writes that key, when it is first copied to the side table of damaged values.
/// </summary>
internal sealed record StoreDamagedSlot(string Key, bool IntSlot, string Description);
