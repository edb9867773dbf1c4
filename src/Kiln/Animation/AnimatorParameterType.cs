/*
 * Tags parameters so that overlays resolve only to a Trigger.
 */
namespace Kiln.Animation;

/// <summary>
/// Defaults are floats: `Bool(name, true)` stores 1.
/// </summary>
public enum AnimatorParameterType { Float, Int, Bool, Trigger }
