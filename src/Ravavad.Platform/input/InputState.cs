using Ravavad.Platform.Core;

namespace Ravavad.Platform.Input;

/// <summary>What the player does this frame: keys, axes, touches. The host fills it in the input phase.</summary>
public sealed class InputState : IShared
{
}
