using System.Runtime.CompilerServices;
using TileLegion.Engine.Assets;
using TileLegion.Engine.Audio;
using TileLegion.Engine.Platform;

namespace TileLegion.Engine;

static class EngineModule
{
    // Wires the asset loaders into documents and the audio device into the window's lifetime as soon as the engine
    // loads; the device opens on its own thread beside the window.
#pragma warning disable CA2255
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Initialize()
    {
        TileLegion.Engine.Documents.DocumentAssets.Resolver ??= (path, sub, type) => AssetLibrary.Load(path, sub, type);
        TileLegion.Engine.Documents.DocumentAssets.Prefetcher ??= AssetLibrary.Prefetch;
        TileLegion.Engine.Documents.DocumentAssets.PrefetchDone ??= AssetLibrary.SettlePrefetched;
        WindowHost.Opening += AudioDevice.BeginOpen;
        WindowHost.Closing += AudioDevice.Close;
    }
}
