namespace TarvoFramework;

/// <summary>Hands out a button's text controller, set up, so that its label renders its raw text and follows language changes.</summary>
public static class ButtonExTextControllerFunc
{
    /// <summary>
    /// The button's text controller after its <see cref="TextController.Setup"/> (run again on every call:
    /// a new label reference and an emptied replacement list); null, changing nothing, when the button has
    /// none or one of another class.
    /// </summary>
    public static TextController? GetTextController(this ITextControllerHolder? button, bool isLocalized)
    {
        if (button?.TextController is not TextController controller || controller.IsDestroyed) return null;
        controller.Setup(isLocalized);
        return controller;
    }
}
