namespace Lanternfall.Engine;

/// <summary>What a <see cref="Tweener"/> writes: a getter/setter pair of some type, or a known property of its target.</summary>
internal enum TweenProperty
{
    Float, Vector2, Vector3, Color,
    Position, LocalPosition, LocalScale, Rotation, LocalRotation,
    WidgetAlpha, WidgetColor, WidgetWidth, WidgetHeight, WidgetSize, SpriteFill,
}
