using Trundex.Content.Imaging;

namespace Trundex.App.Scenes.Features;

/// <summary>One item of the feature menu: the scene it opens, its name on the menu, and its picture.</summary>
public readonly record struct FeatureMenuItem(string SceneName, string Title, FeatureIcon Picture);
