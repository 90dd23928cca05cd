namespace Tovel.Shell;

/// <summary>The interface shell's statics, back to their state at process start (through <see cref="Tovel.Flow.GameState.Reset"/>).</summary>
internal static class ShellState
{
    public static void Reset()
    {
        ModalStack.Reset();
        TooltipScript.Reset();
        ImagedTextScript.Reset();
        DynamicButtonScript.Reset();
        ShellSprites.Reset();
        CanvasData.Reset();
        InfoMessageDisplay.Reset();
        FPSDisplay.showFPS = false;
        Selector.Reset();
        ChoiceWheelScript.Reset();
        Tovel.Effects.UI_SoundPlayer.Reset();
    }
}
