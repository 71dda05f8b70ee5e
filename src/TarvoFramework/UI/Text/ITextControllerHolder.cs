namespace TarvoFramework;

/// <summary>A control that carries a text controller for its label (a button), found once and kept.</summary>
public interface ITextControllerHolder
{
    /// <summary>The first text controller on the control's object or below it; null when there is none.</summary>
    TextControllerBase? TextController { get; }
}
