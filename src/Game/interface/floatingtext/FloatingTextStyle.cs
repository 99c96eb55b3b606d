/*
 * Keys by which FloatingTextController finds a style's template and pool.
 */
namespace Halvorn;

public enum FloatingTextStyle
{
    Default = 0,
    Max = 1,
    Money = 2,
}
