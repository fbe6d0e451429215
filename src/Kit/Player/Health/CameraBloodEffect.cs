using Engine;
using Engine.Rendering;

namespace Gloam.Player;

/// <summary>The blood on the lens: a full-screen pass on the camera's post stack whose strength is <see cref="bloodAmount"/>.</summary>
public class CameraBloodEffect : Behaviour
{
    public Material? material;
    public Texture? bloodTexture, bloodNormalMap;
    public float bloodAmount;
    public float distortion = 1f;
    public Shader? bloodShader = Shader.BloodOverlay;

    private FullScreenPass? _pass;

    protected override void LateUpdate()
    {
        if (bloodShader is null) return;
        if (material is null)
        {
            material = new Material(bloodShader, "Blood Overlay");
            var volume = GetComponent<PostProcessVolume>() ?? SceneObject.AddComponent<PostProcessVolume>();
            _pass = volume.Profile.Add(new FullScreenPass(material));
        }
        if (bloodTexture is not null) { material.SetTexture("_BloodTex", bloodTexture); material.SetFloat("_UseBloodTex", 1f); }
        if (bloodNormalMap is not null) material.SetTexture("_BloodBump", bloodNormalMap);
        material.SetFloat("_Distortion", distortion);
        material.SetFloat("_BloodAmount", bloodAmount);
        // a clean lens costs no pass
        if (_pass is not null) _pass.Enabled = bloodAmount > 0.001f;
    }
}
