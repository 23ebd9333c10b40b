/*
 * Tells UiSlider which screen axis carries its value, from which end.
 */
namespace Cabline.Platform;

public enum SliderDirection { LeftToRight, BottomToTop }
