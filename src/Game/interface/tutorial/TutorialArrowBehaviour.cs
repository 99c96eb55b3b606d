using System.Numerics;
using Engine;
using Halvorn;

/// <summary>The bounce arrow hovering over a tutorial target: pops in, bobs, and goes back to its pool when disabled.</summary>
public class TutorialArrowBehaviour : Component
{
    const float BobHeight = 0.5f, BobSpeed = 5f;

    public Transform? model;
    float phase;

    public void Activate()
    {
        Transform.LocalScale = Vector3.Zero;
        Transform.DOScale(1f, 0.4f).SetEasing(Ease.Type.BackOut);
        phase = 0f;
    }

    public void Disable() => GameObject.SetActive(false);

    protected override void Update()
    {
        if (model == null) return;
        phase += Time.DeltaTime * BobSpeed;
        model.LocalPosition = new Vector3(0f, (MathF.Sin(phase) * 0.5f + 0.5f) * BobHeight, 0f);
    }
}
