/*
 * Checks that hiding and showing renderers many times, with no draw in between, neither lets their
 * static list grow without limit nor upsets its order.
 */
using Varn.Engine.Rendering;

namespace Varn.Engine.Tests.Rendering;

public sealed class RendererActiveListTests : WorldTest
{
    // The list every draw walks; without a window nobody draws, so only the renderers themselves keep it short.
    private static int ListLength() =>
        ((System.Collections.IList)typeof(Renderer).GetField("ActiveList", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!.GetValue(null)!).Count;

    [Fact]
    public void Renderers_shown_and_hidden_again_and_again_without_a_draw_keep_the_list_short_and_in_order()
    {
        var objects = Enumerable.Range(0, 200).Select(i =>
        {
            var go = new GameObject("Visual " + i);
            go.AddComponent<MeshRenderer>();
            return go;
        }).ToList();

        for (int round = 0; round < 50; round++)
        {
            foreach (var go in objects)
            {
                go.SetActive(false);
            }

            foreach (var go in objects)
            {
                go.SetActive(true);
            }
        }

        // The bound of 528 leaves room for some stale entries beside the 200 live ones; appending
        // 200 on each of 50 rounds would reach 10,000.
        Assert.InRange(ListLength(), 200, 2 * (200 + 64));
        // Active must give each renderer once, in the order of creation.
        Assert.Equal(objects.Select(o => o.Name), Renderer.Active.Select(r => r.GameObject.Name));
    }
}
