/*
 * Picks the axis along which UiImage shows its FillAmount share.
 */
namespace Cabline.Platform;

public enum FillMethod { None, Horizontal, Vertical }
