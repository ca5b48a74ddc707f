/*
 * Selects top, middle or bottom vertical placement; an unset value is Top.
 */
namespace Tumblefen.Engine.Interface;

public enum VerticalAlignment
{
    Top = 0,
    Middle = 1,
    Bottom = 2,
}
