/*
 * Names the three horizontal positions, for instance for a text's line.
 */
namespace Kiln.UI;

public enum HorizontalAlign { Left, Center, Right }
