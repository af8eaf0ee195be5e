/*
 * Registers the interface's component types with the registry the caller passes in; Selectable is
 * abstract, so its concrete widgets, such as Slider and Toggle, are added instead.
 */
using Engine.Scenes;

namespace Engine.UI;

/// <summary>The interface components that scene files may name.</summary>
public static class UiComponents
{
    public static void Register(ComponentRegistry registry)
    {
        registry.Add<Canvas>();
        registry.Add<UiRect>();
        registry.Add<AlphaGroup>();
        registry.Add<Image>();
        registry.Add<Text>();
        registry.Add<Button>();
        registry.Add<Toggle>();
        registry.Add<ToggleGroup>();
        registry.Add<Slider>();
        registry.Add<Dropdown>();
        registry.Add<ScreenMarker>();
    }
}
