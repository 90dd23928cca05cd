using Tovel.Flow;

namespace Tovel.Game.Tests.Flow;

/// <summary>
/// The world input gate counts its closings: two windows that close it each need their own
/// opening, an extra opening never goes below open, and the start of a run opens it whatever held it.
/// </summary>
[Collection("Static")]
public sealed class InputGateTests : IDisposable
{
    public InputGateTests() => GameState.Reset();

    public void Dispose() => GameState.Reset();

    // D closes (Disable), E opens (Enable), 0 and 1 are Set(false) and Set(true), I is InputManager.Init.
    [Theory]
    [InlineData("", 0)]
    [InlineData("D", 1)]
    [InlineData("DE", 0)]
    [InlineData("DDE", 1)]
    [InlineData("DDEE", 0)]
    [InlineData("EEED", 1)]
    [InlineData("DEE", 0)]
    [InlineData("0", 1)]
    [InlineData("001", 1)]
    [InlineData("0D1E", 0)]
    [InlineData("DDDI", 0)]
    [InlineData("DDIDE", 0)]
    [InlineData("DIE", 0)]
    public void The_gate_is_open_only_when_every_closing_was_undone(string operations, int closings)
    {
        foreach (var op in operations)
        {
            switch (op)
            {
                case 'D': InputSystem.Disable(); break;
                case 'E': InputSystem.Enable(); break;
                case '0': InputSystem.Set(false); break;
                case '1': InputSystem.Set(true); break;
                case 'I': InputManager.Init(); break;
                default: throw new ArgumentException("unknown operation " + op);
            }
        }

        Assert.Equal(closings, InputSystem.ClosedCount);
        Assert.Equal(closings == 0, InputSystem.on);
    }
}
