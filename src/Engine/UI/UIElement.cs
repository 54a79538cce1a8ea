namespace Schoolyard.Engine;

/// <summary>An interface object as laid out this frame: its pixel rectangle, its canvas scale and its top canvas.</summary>
public readonly record struct UIElement(SceneObject Object, ScreenRect Rect, float Scale, Canvas RootCanvas);
