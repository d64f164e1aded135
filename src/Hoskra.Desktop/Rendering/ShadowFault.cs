namespace Hoskra.Desktop;

/// <summary>A missing GL feature the drawing check stands in for, to see the shadows fall back to none.</summary>
internal enum ShadowFault
{
    None,
    NoDepthTexture,
    IncompleteFramebuffer,
    ShaderDoesNotCompile,
}
