// The lighting shader's variants that one look draws with: meshes placed per instance, scenery merged at load, bodies.
namespace Hollowfield.Desktop.Rendering;

/// <summary>The three variants of <see cref="LitShader"/> a pass draws with, plain or shadowed. Needs a window; main thread only.</summary>
internal sealed class LitShaders(bool shadows) : IDisposable
{
    public LitShader Instanced { get; } = new(LitVariant.Instanced, shadows);
    public LitShader Merged { get; } = new(LitVariant.Merged, shadows);
    public LitShader Body { get; } = new(LitVariant.Body, shadows);

    public void Dispose()
    {
        Instanced.Dispose();
        Merged.Dispose();
        Body.Dispose();
    }
}
