/*
 * Places labels from a pool filled once in AddedToEngine. SpawnLabel first looks for a visible
 * label of the same kind nearby, then for an idle one, sets its text, and Spawn positions it,
 * registers its entity and starts its life. Execute then moves each registered label up, hides it
 * when its life time runs out and takes it out of the engine when the fade has ended. The label's
 * IsFree and IsVisible flags link these steps.
 */
using System.Numerics;
using Lanternfall.Engine;
using Zelkova;

namespace Kettlebay;

/// <summary>
/// Shows short rising numbers or texts over world positions; a new number close to one of the same kind still on
/// screen merges into it. Labels are pooled per kind and never grow.
/// </summary>
public class FlyingLabelsController : ISystem, IController, IExecuteSystem
{
    public enum ValueMode { Add = 0, Replace = 1 }

    /// <summary>
    /// In world units over X and Y; the test is strict, so a label 0.5 away merges and one exactly
    /// 0.75 away does not.
    /// </summary>
    const float MergeDistance = 0.75f;

    [Inject] public Game Game;

    FlyingLabelsView _view;
    readonly List<FlyingLabel> _labelsPool = new();
    ZelNodeList<ZelNode<FlyingLabel>> _labelNodes;
    Camera _worldCamera;

    public FlyingLabelsView View => _view;
    public IReadOnlyList<FlyingLabel> Pool => _labelsPool;

    public void AddedToEngine()
    {
        ZelInject.Inject(this);
        _worldCamera = Camera.Main;
        _labelNodes = ZelEngine.GetNodes<ZelNode<FlyingLabel>>();
        _view = ObjectFactory.CreateView<FlyingLabelsView>("UI/FlyingLabelsView/FlyingLabelsView", Game.UiRoot.Transform);
        _view.SetAnchor(Game.UiRoot.SceneObject, -10, 10, 10, -10);
        foreach (var item in _view.labels)
            for (int i = 0; i < item.quantity; i++)
            {
                var copy = SceneObject.Instantiate(item.template, _view.Transform);
                copy.SetActive(false);
                var label = copy.GetComponent<FlyingLabel>();
                // The item's kind overrides the template's own, as FindNear and GetLabel match on
                // this string.
                label.kind = item.kind;
                _labelsPool.Add(label);
            }
    }

    public void RemovedFromEngine()
    {
        _labelNodes = null;
        foreach (var label in _labelsPool) SceneObject.Destroy(label.SceneObject);
        _labelsPool.Clear();
        ObjectFactory.DestroyView(ref _view);
    }

    public void Show() { }
    public void Hide() { }

    public void SpawnLabel(int aValue, Vector3 aWorldPosition, string aKind = "Default", ValueMode aValueMode = ValueMode.Add)
    {
        var label = FindNear(aWorldPosition, aKind);
        // With Add, 3 arriving beside a label showing 5 gives 8; with Replace it gives 3. Either
        // way the label moves to the new point and its life restarts.
        if (label != null && aValueMode == ValueMode.Add) aValue += label.Value;
        label ??= GetLabel(aKind);
        if (label == null) return;
        label.Value = aValue;
        Spawn(label, aWorldPosition);
    }

    public void SpawnLabel<T>(int aValue, Vector3 aWorldPosition, T aKind, ValueMode aValueMode = ValueMode.Add) where T : struct, Enum =>
        SpawnLabel(aValue, aWorldPosition, aKind.ToString(), aValueMode);

    public void SpawnLabel(string aValue, Vector3 aWorldPosition, string aKind = "Default")
    {
        var label = FindNear(aWorldPosition, aKind) ?? GetLabel(aKind);
        if (label == null) return;
        label.Caption = aValue;
        Spawn(label, aWorldPosition);
    }

    public void SpawnLabel<T>(string aValue, Vector3 aWorldPosition, T aKind) where T : struct, Enum =>
        SpawnLabel(aValue, aWorldPosition, aKind.ToString());

    /// <summary>A world point as UI units with the origin at the screen centre, through the current main camera.</summary>
    public Vector3 ConvertToUICoordinates(Vector3 aWorldPosition) => WorldToUi.Convert(ref _worldCamera, Game.UiRoot, aWorldPosition);

    public void Execute()
    {
        float dt = Time.DeltaTime;
        // Runs from the end, so removing the current label's entity does not shift the nodes still
        // to be visited.
        for (int i = _labelNodes.Count - 1; i >= 0; i--)
        {
            var label = _labelNodes[i].Component1;
            var t = label.Transform;
            var p = t.LocalPosition;
            t.LocalPosition = new Vector3(p.X, p.Y + dt * label.flyingSpeed, p.Z);
            label.LifeTime -= dt;
            // Hide turns IsFree true, so the fade starts once even though LifeTime keeps falling
            // below zero.
            if (label.LifeTime <= 0f && !label.IsFree) label.Hide();
            if (label.IsFree && !label.IsVisible) ZelEngine.RemoveEntity(label.SceneObject.GetComponent<ZelEntity>());
        }
    }

    FlyingLabel FindNear(Vector3 aWorldPosition, string aKind)
    {
        // Compares with the spawn point kept in WorldPosition, not with where the label has risen
        // to; Z is ignored. Fading labels still match.
        var at = new Vector2(aWorldPosition.X, aWorldPosition.Y);
        foreach (var label in _labelsPool)
        {
            if (!label.IsVisible || !string.Equals(label.kind, aKind, StringComparison.Ordinal)) continue;
            var w = label.WorldPosition;
            if (ZelMath.Distance(new Vector2(w.X, w.Y), at) < MergeDistance) return label;
        }
        return null;
    }

    FlyingLabel GetLabel(string aKind)
    {
        foreach (var label in _labelsPool)
            if (label.IsFree && !label.IsVisible && string.Equals(label.kind, aKind, StringComparison.Ordinal)) return label;
        // With every label of the kind in use, or none made for it, the spawn is dropped.
        A.Warning("Can't spawn label `" + aKind + "`");
        return null;
    }

    void Spawn(FlyingLabel aLabel, Vector3 aWorldPosition)
    {
        aLabel.WorldPosition = aWorldPosition;
        aLabel.Transform.LocalPosition = ConvertToUICoordinates(aWorldPosition);
        aLabel.SceneObject.SetActive(true);
        // Has to come before Show, which sets IsVisible; a label that is already visible is still
        // registered and must not be added twice.
        if (!aLabel.IsVisible) ZelEngine.AddEntity(aLabel.SceneObject.GetComponent<ZelEntity>());
        aLabel.Show();
    }
}
