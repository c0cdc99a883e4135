/*
 * Maps each pairing of FilterMode and TextureWrapMode, at six texture sizes, to a sampler kind
 * through the cache's own conversions, and fails if UiSamplerWarmup.Kinds lacks it, as a newly
 * added enum value might cause.
 */
using Countersteer.Engine;

namespace Countersteer.Desktop.Tests;

public class UiSamplerWarmupTests
{
    [Fact]
    public void EveryTextureTheCacheCanUploadIsOfAKindTheWarmupDraws()
    {
        var kinds = UiSamplerWarmup.Kinds.ToHashSet();
        foreach (var filter in Enum.GetValues<FilterMode>())
        foreach (var wrap in Enum.GetValues<TextureWrapMode>())
        foreach (var (w, h) in new[] { (1, 1), (8, 68), (68, 8), (250, 96), (256, 256), (3, 1024) })
        {
            var kind = UiSamplerWarmup.KindOf(TextureCache.FilterOf(filter), TextureCache.WrapOf(wrap), w, h);
            Assert.True(kinds.Contains(kind), $"{filter}, {wrap}, {w}x{h} is not warmed ({kind}).");
        }
    }
}
