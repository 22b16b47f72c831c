namespace Orbfall.Platform;

/// <summary>Base of the components that join a render list while they are shown and enabled.</summary>
public abstract class Drawable<T> : Behaviour where T : Drawable<T>
{
    public int sortingOrder;

    internal abstract List<T> ListOf(RenderLists lists);

    protected internal override void OnEnable() => ListOf(World.Require.Render).Add((T)this);
    protected internal override void OnDisable() => ListOf(World.Require.Render).Remove((T)this);
}
