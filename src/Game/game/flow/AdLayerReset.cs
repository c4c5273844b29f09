using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;

namespace Match3.Game.Flow;

/// <summary>
/// Puts the advertising layer's static slots (each part's <c>instance</c>, the scene loader) among the
/// resets of <see cref="ProcessState"/>. Their reset, <see cref="AdLayerInstances.Reset"/>, lives in a class
/// that holds none of them, so no initialisation of its own comes before they are written: it is
/// registered when this assembly is loaded, which the runtime does before any of its code runs.
/// </summary>
internal static class AdLayerReset
{
    [ModuleInitializer]
    [SuppressMessage("Usage", "CA2255:The 'ModuleInitializer' attribute should not be used in libraries",
        Justification = "This assembly is the game itself, loaded only by its program, its tests and its benchmarks.")]
    internal static void Register() => ProcessState.Register(AdLayerInstances.Reset);
}
