/*
 * Selects which horizontal point of a text line sits on its anchor.
 */
namespace Tumblefen.Engine.Interface;

public enum TextAlignment
{
    Left = 0,
    Center = 1,
    Right = 2,
}
