namespace Orbfall.Arena;

/// <summary>The gravity model of the ball motion.</summary>
public static class Custom_Physics
{
    /// <summary>The gravity under which a fall of the model's height takes <paramref name="time"/> seconds: 14.14 / t².</summary>
    public static float Galileo(float time) => 14.14f / (time * time);
}
