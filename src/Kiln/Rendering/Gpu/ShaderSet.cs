/*
 * Compiles the lit, depth and sky GLSL pairs from ShaderSources and looks up their uniform
 * locations once, so drawing code can set uniforms by number. Load builds the set, Valid tells
 * whether all three programs compiled, and Unload frees them; check Valid before using a location.
 */
using Raylib_cs;

namespace Kiln.Rendering.Gpu;

/// <summary>The compiled lit, depth and sky programs with their uniform locations.</summary>
internal sealed class ShaderSet
{
    public Shader Lit, Depth, Sky;
    public int ViewProj, LightViewProj, Texture0, ShadowMap, UseTexture, Unlit, Shadows, ReceiveShadows, ShadowSoftness, ShadowTexel,
        ShadowStrength, ShadowTint, Secondary, SunDir, SunColor, AmbientSky, AmbientGround, CameraPos, Rim, MaterialRim, FogColor, Fog;
    public int DepthViewProj;
    public int SkyInvViewProj, SkyTop, SkyHorizon, SkyBottom, SkySunDir, SkySunColor;

    public bool Valid => Lit.Id != 0 && Depth.Id != 0 && Sky.Id != 0;

    public static ShaderSet Load()
    {
        var s = new ShaderSet
        {
            Lit = Raylib.LoadShaderFromMemory(ShaderSources.LitVertex, ShaderSources.LitFragment),
            Depth = Raylib.LoadShaderFromMemory(ShaderSources.DepthVertex, ShaderSources.DepthFragment),
            Sky = Raylib.LoadShaderFromMemory(ShaderSources.SkyVertex, ShaderSources.SkyFragment),
        };
        // raylib falls back to its default shader when compiling fails; ours must be the ones in use.
        uint def = Rlgl.GetShaderIdDefault();
        // Id 0 marks a program that failed, which turns Valid false and makes Unload skip it.
        if (s.Lit.Id == def) s.Lit.Id = 0;
        if (s.Depth.Id == def) s.Depth.Id = 0;
        if (s.Sky.Id == def) s.Sky.Id = 0;
        // On failure the locations keep their default 0, which could be a real location. Programs
        // that did compile keep their ids, so Unload still has work to do.
        if (!s.Valid) return s;
        // The strings must match the uniform names in the GLSL exactly. A name that is missing, or
        // that the GLSL compiler dropped as unused, gives -1.
        int L(string n) => Raylib.GetShaderLocation(s.Lit, n);
        s.ViewProj = L("uViewProj"); s.LightViewProj = L("uLightViewProj"); s.Texture0 = L("texture0"); s.ShadowMap = L("uShadowMap");
        s.UseTexture = L("uUseTexture"); s.Unlit = L("uUnlit"); s.Shadows = L("uShadows"); s.ReceiveShadows = L("uReceiveShadows");
        s.ShadowSoftness = L("uShadowSoftness"); s.ShadowTexel = L("uShadowTexel"); s.ShadowStrength = L("uShadowStrength");
        s.ShadowTint = L("uShadowTint"); s.Secondary = L("uSecondary"); s.SunDir = L("uSunDir"); s.SunColor = L("uSunColor");
        s.AmbientSky = L("uAmbientSky"); s.AmbientGround = L("uAmbientGround"); s.CameraPos = L("uCameraPos"); s.Rim = L("uRim");
        s.MaterialRim = L("uMaterialRim"); s.FogColor = L("uFogColor"); s.Fog = L("uFog");
        s.DepthViewProj = Raylib.GetShaderLocation(s.Depth, "uViewProj");
        int K(string n) => Raylib.GetShaderLocation(s.Sky, n);
        s.SkyInvViewProj = K("uInvViewProj"); s.SkyTop = K("uTop"); s.SkyHorizon = K("uHorizon"); s.SkyBottom = K("uBottom");
        s.SkySunDir = K("uSunDir"); s.SkySunColor = K("uSunColor");
        return s;
    }

    public void Unload()
    {
        if (Lit.Id != 0) Raylib.UnloadShader(Lit);
        if (Depth.Id != 0) Raylib.UnloadShader(Depth);
        if (Sky.Id != 0) Raylib.UnloadShader(Sky);
    }
}
