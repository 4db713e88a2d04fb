namespace Ravavad.Lights;

/// <summary>
/// Shows the materials of a list in turn on the renderer of its own entity, each for
/// <see cref="timeBetweenChanges"/>, the first one at once. It starts from the first material
/// every time it is enabled; an empty list starts nothing.
/// </summary>
public sealed class CycleMaterials : Behaviour
{
    public List<Material> materials = new();
    public float timeBetweenChanges = 2f;
    MeshRenderer? rend;
    [NotCopied] Sequence? cycle;

    protected override void OnEnabled()
    {
        rend = Entity.GetComponent<MeshRenderer>();
        if (materials.Count == 0) return;
        // Disabling the behaviour alone leaves its sequences running: a second enable would
        // otherwise run two cycles over each other.
        cycle?.Stop();
        cycle = StartSequence(Cycle());
    }

    IEnumerator<Wait> Cycle()
    {
        int i = 0;
        while (true)
        {
            var renderer = rend ?? throw new InvalidOperationException($"'{Entity.Path}' has no renderer to cycle");
            renderer.Material = materials[i];
            i = (i + 1) % materials.Count;
            yield return Wait.Seconds(timeBetweenChanges);
        }
    }
}
