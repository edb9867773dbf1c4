/*
 * Names three vertical positions; Top is 0, the default value.
 */
namespace Kiln.UI;

public enum VerticalAlign { Top, Middle, Bottom }
