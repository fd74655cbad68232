namespace Busline.Engine;

/// <summary>
/// Something the player does that can be bound to keys and gamepad buttons (accelerate, open the doors, pause).
/// <paramref name="Id"/> names it in the settings file and never changes; <paramref name="Caption"/> is what the
/// settings screen shows; the keys and buttons are the defaults. Actions compare by id.
/// </summary>
public sealed record InputAction(string Id, string Caption, Key[] Keys, GamepadButton[] Buttons)
{
    public bool Equals(InputAction? other) => other is not null && other.Id == Id;
    public override int GetHashCode() => StringComparer.Ordinal.GetHashCode(Id);
}
