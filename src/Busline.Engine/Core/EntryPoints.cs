/*
 * Bit flags combined per behaviour type, so values must stay distinct powers of two.
 */
namespace Busline.Engine;

[Flags]
internal enum EntryPoints
{
    None = 0,
    Create = 1,
    FirstFrame = 2,
    Frame = 4,
    AfterFrame = 8,
    PhysicsStep = 16,
    Trigger = 32,
    Contact = 64,
    Ui = 128,
}
