using Busline.Engine;

namespace Busline.Game.Scenes;

/// <summary>One column of the frame statistics read from the street life: how many cars or people are out.</summary>
public sealed class StreetFigure : Component, IFrameFigure
{
    public string Column { get; set; } = FrameFigures.Traffic;

    public StreetLife? Life { get; set; }

    public void Configure(string column, StreetLife life)
    {
        Column = column;
        Life = life;
    }

    public double? Value => Life is not { Running: true } life ? null
        : Column == FrameFigures.Traffic ? life.Traffic!.ActiveCount : life.Crowd!.ActiveCount;
}
