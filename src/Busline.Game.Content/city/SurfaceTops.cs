namespace Busline.Game.City;

/// <summary>Heights of the tops of the city's surfaces; the road is at 0, where the buses drive.</summary>
public static class SurfaceTops
{
    public const float Ground = -0.05f;
    public const float Road = 0f;
    public const float Mark = 0.012f;
    public const float Plaza = 0.14f;
    public const float Grass = 0.14f;
    public const float Pavement = 0.15f;
    public const float Path = 0.15f;
    public const float Kerb = 0.16f;
}
