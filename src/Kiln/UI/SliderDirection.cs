/*
 * Sets a slider's axis and which end stands for MinValue.
 */
namespace Kiln.UI;

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }
