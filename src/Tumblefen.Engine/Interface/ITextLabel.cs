namespace Tumblefen.Engine.Interface;

/// <summary>A component that shows a text: screen labels and 3D text.</summary>
public interface ITextLabel
{
    string Text { get; set; }
}
