/*
 * Selects how an Image shows its fill amount, None by default.
 */
namespace Schoolyard.Engine;

public enum FillMethod
{
    None,
    Horizontal,
    Vertical,
    Radial,
}
