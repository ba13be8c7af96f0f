/*
 * Implements a tree node whose placement, activity and per-phase call counts depend on its
 * ancestors. Local placement is the stored truth; world values are derived through the parent
 * chain, and the world matrix is cached until MarkDirty spreads a change down the subtree.
 * SetParent ties the parts together: it relinks the node, moves its counts between ancestor
 * chains, restores the placement, then passes on the world and the activity. RefreshActive works
 * out whether the node is active and tells its components when that changes. A new object has no
 * world and stays inactive until it is attached to one or parented under an object that has one.
 */
using System.Numerics;

namespace Dashling.Engine;

/// <summary>
/// A node of the scene tree: a name, an active flag, a layer, a local placement and components.
/// An object outside any world (a template) is inert: its components get no calls.
/// </summary>
public sealed class SceneObject
{
    internal SceneObject? parent;
    internal readonly List<SceneObject> children = new();
    internal readonly List<Component> components = new();
    internal World? world;
    internal bool activeSelf = true;
    internal bool activeInHierarchy;
    internal bool destroyed;
    internal bool persistent;

    /// <summary>
    /// Per frame walk (fixed, update, late): how many components of this object (<see cref="own"/>) and of its
    /// whole subtree (<see cref="due"/>) that walk would call now. The walks skip what counts none, which calls
    /// nobody the tree walk would have called.
    /// </summary>
    [System.Runtime.CompilerServices.InlineArray(3)]
    internal struct PhaseCounts { int first; }
    /// <summary>
    /// Mask bits for the three walks: bit p stands for index p of own and due, so 1, 2 and 4 go
    /// with indexes 0, 1 and 2.
    /// </summary>
    internal const int DueFixed = 1, DueUpdate = 2, DueLate = 4;
    /// <summary>
    /// For each walk, due equals own plus the due of every direct child. ChangeDue and CarryDue
    /// keep this true by applying each difference to the whole ancestor chain.
    /// </summary>
    internal PhaseCounts own, due;

    Vector3 localPosition;
    Quaternion localRotation = Quaternion.Identity;
    Vector3 localScale = Vector3.One;
    Matrix4x4 worldMatrix = Matrix4x4.Identity;
    bool worldDirty = true;

    public SceneObject(string name = "Object") => Name = name;

    public string Name { get; set; }
    public string Tag { get; set; } = "";
    public int Layer { get; set; }

    /// <summary>Bumped whenever the placement of this object or an ancestor changes.</summary>
    public int TransformVersion { get; private set; }

    public SceneObject? Parent => parent;
    public World? World => world;
    public bool ActiveSelf => activeSelf;
    public bool ActiveInHierarchy => activeInHierarchy;
    public bool IsDestroyed => destroyed;
    public int ChildCount => children.Count;
    public SceneObject GetChild(int index) => children[index];
    public IReadOnlyList<SceneObject> Children => children;
    public IReadOnlyList<Component> Components => components;

    /// <summary>Position of this object in its parent's child list.</summary>
    public int SiblingIndex => parent?.children.IndexOf(this) ?? world?.roots.IndexOf(this) ?? 0;

    public SceneObject Root { get { var o = this; while (o.parent != null) o = o.parent; return o; } }

    // ---- placement -------------------------------------------------------------------------

    public Vector3 LocalPosition { get => localPosition; set { localPosition = value; MarkDirty(); } }
    /// <summary>
    /// Normalized on every write, so that rounding from repeated multiplication cannot creep in as
    /// scaling.
    /// </summary>
    public Quaternion LocalRotation { get => localRotation; set { localRotation = Quaternion.Normalize(value); MarkDirty(); } }
    public Vector3 LocalScale { get => localScale; set { localScale = value; MarkDirty(); } }

    /// <summary>Local rotation as Euler angles in degrees (x pitch, y yaw, z roll; applied z, x, y).</summary>
    public Vector3 LocalEulerAngles
    {
        get => MathUtil.ToEulerDegrees(localRotation);
        set => LocalRotation = MathUtil.FromEulerDegrees(value);
    }

    /// <summary>
    /// With row vectors the leftmost matrix acts first: a point is scaled, then rotated, then
    /// moved.
    /// </summary>
    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);

    /// <summary>Local-to-world matrix (row vectors: v * M).</summary>
    public Matrix4x4 WorldMatrix
    {
        get
        {
            // Rebuilt on demand, which may rebuild dirty ancestors on the way up. A clean flag can
            // be relied on because MarkDirty on an ancestor also marks this object.
            if (worldDirty)
            {
                worldMatrix = parent == null ? LocalMatrix : LocalMatrix * parent.WorldMatrix;
                worldDirty = false;
            }
            return worldMatrix;
        }
    }

    public Vector3 Position
    {
        get => parent == null ? localPosition : Vector3.Transform(localPosition, parent.WorldMatrix);
        set
        {
            if (parent == null) { LocalPosition = value; return; }
            // Takes the world point back into the parent's space. Under an unrotated parent at
            // (10, 0, 0) with scale 2, the world position (14, 0, 0) is stored as local (2, 0, 0).
            Matrix4x4.Invert(parent.WorldMatrix, out var inv);
            LocalPosition = Vector3.Transform(value, inv);
        }
    }

    public Quaternion Rotation
    {
        // Concatenate applies its first argument first: the local rotation, then the parent's. The
        // setter undoes the parent's rotation last, which leaves the local part.
        get => parent == null ? localRotation : Quaternion.Concatenate(localRotation, parent.Rotation);
        set => LocalRotation = parent == null ? value : Quaternion.Concatenate(value, Quaternion.Inverse(parent.Rotation));
    }

    public Vector3 EulerAngles { get => MathUtil.ToEulerDegrees(Rotation); set => Rotation = MathUtil.FromEulerDegrees(value); }

    /// <summary>World scale, ignoring shear.</summary>
    public Vector3 LossyScale => parent == null ? localScale : localScale * parent.LossyScale;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation) { Position = position; Rotation = rotation; }

    public void Translate(Vector3 worldDelta) => Position += worldDelta;

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, WorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 worldPoint)
    {
        Matrix4x4.Invert(WorldMatrix, out var inv);
        return Vector3.Transform(worldPoint, inv);
    }

    internal void MarkDirty()
    {
        // There is no early return for an object that is already dirty: TransformVersion must
        // still rise for it and its descendants on every change, or a reader comparing versions
        // would miss a move.
        worldDirty = true;
        TransformVersion++;
        if (world != null) world.placementVersion++;
        for (int i = 0; i < children.Count; i++) children[i].MarkDirty();
    }

    // ---- hierarchy -------------------------------------------------------------------------

    /// <summary>Moves this object under <paramref name="newParent"/> (null: a root of the same world).</summary>
    public void SetParent(SceneObject? newParent, bool keepWorldPlacement = true)
    {
        if (newParent == parent && (newParent != null || world != null)) return;
        // Walks up from the new parent before anything is modified, so a refused move leaves the
        // tree as it was. A cycle would make every loop over the ancestors endless.
        for (var p = newParent; p != null; p = p.parent)
            if (p == this) throw new InvalidOperationException("An object cannot be its own ancestor.");
        // Read while the old parent is still linked, since all three are computed through it.
        Vector3 pos = Position; Quaternion rot = Rotation; Vector3 scl = LossyScale;
        World? targetWorld = newParent != null ? newParent.world : world;
        if (world != null) world.bodyLayout++;
        if (targetWorld != null) targetWorld.bodyLayout++;
        // The whole subtree's counts leave the old ancestors here and join the new ones below.
        // Missing either half would make the walks skip due components or visit branches that have
        // none.
        if (parent != null) { parent.children.Remove(this); CarryDue(parent, -1); }
        else world?.roots.Remove(this);
        parent = newParent;
        if (newParent != null) { newParent.children.Add(this); CarryDue(newParent, 1); }
        else targetWorld?.roots.Add(this);
        if (keepWorldPlacement)
        {
            // The parent field already points at the new parent, so these setters convert the
            // saved world values into its space.
            Position = pos; Rotation = rot;
            var ps = newParent?.LossyScale ?? Vector3.One;
            // Divides out the parent's scale on each axis: world scale 4 under a parent of scale 2
            // becomes local 2. Where the parent's scale is 0, Safe keeps the world value instead
            // of dividing by zero.
            LocalScale = new Vector3(Safe(scl.X, ps.X), Safe(scl.Y, ps.Y), Safe(scl.Z, ps.Z));
        }
        // Needed when the world placement is not kept: no setter has run then, yet the new parent
        // changes every world value in the subtree.
        MarkDirty();
        // The world has to be set before activity is refreshed, because RefreshActive treats an
        // object without a world as inactive.
        SetWorldRecursive(targetWorld);
        RefreshActive();
    }

    /// <summary>A component of this object went from the walks of <paramref name="oldMask"/> to those of <paramref name="newMask"/>.</summary>
    internal void ChangeDue(int oldMask, int newMask)
    {
        for (int p = 0; p < 3; p++)
        {
            // Gives 1, 0 or -1 for each walk. Going from mask 2 to mask 6 leaves the update count
            // alone and adds one to the late count.
            int d = ((newMask >> p) & 1) - ((oldMask >> p) & 1);
            if (d == 0) continue;
            own[p] += d;
            for (var o = this; o != null; o = o.parent) o.due[p] += d;
        }
    }

    /// <summary>Adds (<paramref name="sign"/> 1) or takes away (-1) this subtree's counts on <paramref name="from"/> and its ancestors.</summary>
    internal void CarryDue(SceneObject? from, int sign)
    {
        for (int p = 0; p < 3; p++)
        {
            // Uses due and not own, because the descendants move along with this object.
            int d = due[p] * sign;
            if (d == 0) continue;
            for (var o = from; o != null; o = o.parent) o.due[p] += d;
        }
    }

    static float Safe(float a, float b) => b == 0f ? a : a / b;

    public void SetSiblingIndex(int index)
    {
        var list = parent != null ? parent.children : world?.roots;
        if (list == null) return;
        list.Remove(this);
        // Clamped after the removal, when the list is one shorter. In a list of three,
        // int.MaxValue becomes 2, which appends the object at the end.
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>A direct child by name, or a path of names separated by '/'.</summary>
    public SceneObject? Find(string nameOrPath)
    {
        int slash = nameOrPath.IndexOf('/');
        if (slash < 0)
        {
            for (int i = 0; i < children.Count; i++) if (children[i].Name == nameOrPath) return children[i];
            return null;
        }
        // Resolves one name and hands the rest to that child: "a/b/c" finds "a", which then looks
        // for "b/c". Only the first child called "a" is tried, even if a later one of that name
        // holds the rest of the path.
        var first = Find(nameOrPath[..slash]);
        return first?.Find(nameOrPath[(slash + 1)..]);
    }

    /// <summary>Depth-first search of the descendants by name; never returns this object.</summary>
    public SceneObject? FindDeep(string name)
    {
        // A child is tested before its own descendants, and those before the next sibling, so a
        // deep match under an early child wins over a later direct child.
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            if (c.Name == name) return c;
            if (c.children.Count > 0)
            {
                var r = c.FindDeep(name);
                if (r != null) return r;
            }
        }
        return null;
    }

    public bool IsChildOf(SceneObject ancestor)
    {
        for (var p = parent; p != null; p = p.parent) if (p == ancestor) return true;
        return false;
    }

    // ---- activity --------------------------------------------------------------------------

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        activeSelf = value;
        RefreshActive();
    }

    internal void RefreshActive()
    {
        // All conditions must hold: not destroyed, switched on itself, in a world, and under an
        // active parent if it has one. The parent's flag must therefore be up to date before its
        // children are refreshed.
        bool should = !destroyed && activeSelf && world != null && (parent == null ? true : parent.activeInHierarchy);
        if (should == activeInHierarchy)
        {
            // children may still differ when this object just changed world while staying inactive
            return;
        }
        // Set before the callbacks, so components see the new state. This object's components are
        // told before its children's, both when turning on and when turning off.
        activeInHierarchy = should;
        if (should)
        {
            for (int i = 0; i < components.Count; i++) components[i].HierarchyActivated();
        }
        else
        {
            for (int i = 0; i < components.Count; i++) components[i].HierarchyDeactivated();
        }
        for (int i = 0; i < children.Count; i++) children[i].RefreshActive();
    }

    void SetWorldRecursive(World? w)
    {
        // Stops at the first object already in the target world, which relies on a subtree sharing
        // one world.
        if (world == w) return;
        if (world != null && activeInHierarchy)
        {
            // leaving a world behaves like a deactivation
            activeInHierarchy = false;
            for (int i = 0; i < components.Count; i++) components[i].HierarchyDeactivated();
        }
        world = w;
        for (int i = 0; i < children.Count; i++) children[i].SetWorldRecursive(w);
    }

    internal void AttachToWorld(World w)
    {
        SetWorldRecursive(w);
        RefreshActive();
    }

    // ---- components ------------------------------------------------------------------------

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AddComponent(c);
        return c;
    }

    public Component AddComponent(Component c)
    {
        if (c.gameObject != null) throw new InvalidOperationException("Component already attached.");
        c.gameObject = this;
        components.Add(c);
        World.BodyChanged(c);
        // On an inactive object the call is left to RefreshActive, which makes it once the object
        // becomes active.
        if (activeInHierarchy) c.HierarchyActivated();
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        // T may be a base class or an interface. Components marked destroyed can still be in the
        // list and are passed over.
        for (int i = 0; i < components.Count; i++) if (components[i] is T t && !components[i].destroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        var c = GetComponent<T>();
        component = c!;
        return c != null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        for (int i = 0; i < components.Count; i++) if (components[i] is T t && !components[i].destroyed) results.Add(t);
    }

    /// <summary>First component of type T on this object or a descendant, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // Tests activeSelf and not activeInHierarchy, so the search also works in a template or
        // below an inactive ancestor. A switched-off object hides its whole subtree, itself
        // included.
        if (!includeInactive && !activeSelf) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        for (int i = 0; i < children.Count; i++)
        {
            var r = children[i].GetComponentInChildren<T>(includeInactive);
            if (r != null) return r;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeSelf) return;
        // Appends to the caller's list without clearing it, this object's matches first and then
        // each child's subtree.
        GetComponents(results);
        for (int i = 0; i < children.Count; i++) children[i].GetComponentsInChildren(results, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // Starts with this object itself, and takes no account of whether the objects are active.
        for (var o = this; o != null; o = o.parent)
        {
            var c = o.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    internal void RemoveComponent(Component c)
    {
        // A component that is not in the list ends the call here, so removing it twice cannot
        // subtract its counts twice.
        if (!components.Remove(c)) return;
        World.BodyChanged(c);
        if (c.dueMask != 0) { ChangeDue(c.dueMask, 0); c.dueMask = 0; }
    }

    public override string ToString() => Name;
}
