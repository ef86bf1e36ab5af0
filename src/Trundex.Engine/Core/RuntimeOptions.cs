/*
 * Holds four optional references that can be set only in an object initializer and stay null when
 * left out.
 */
using Trundex.Engine.Logging;
using Trundex.Engine.Platform;
using Trundex.Engine.Scenes;
using Trundex.Engine.Settings;

namespace Trundex.Engine.Core;

public sealed class RuntimeOptions
{
    public Log? Log { get; init; }

    public BuildList? BuildList { get; init; }

    public ISettingsBackend? SettingsBackend { get; init; }

    public ApplicationOptions? Application { get; init; }
}
