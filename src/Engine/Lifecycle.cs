/*
 * Moves components through Awake, OnEnable, Start, the frame hooks, OnDisable and OnDestroy as
 * objects are activated, hidden or destroyed. Activation changes end in MakeLive or MakeDead,
 * which enter a component in the per-hook lists or take it out, and MakeLive also queues it for
 * Start. RunStarts has to come before Run if new components are to take part, since Run skips
 * those not started. The flags Awoken, Live, Started and IsDestroyed on the component carry its
 * state between these steps, and hooks may re-enter this class, so flags are set before the hook
 * they concern wherever a repeat must be prevented.
 */
using static Zonefall.Engine.LifecycleTable;

namespace Zonefall.Engine;

/// <summary>Wakes, enables, starts, schedules and tears down components; every hook call is guarded.</summary>
public sealed class Lifecycle
{
    private readonly World _world;
    /// <summary>
    /// Must equal the length of FrameHooks. The same index k is used for FrameHooks, _lists,
    /// _attached and a component's FrameSlots, and the list properties below hard-code it, so a new
    /// or moved hook has to change in all of them.
    /// </summary>
    internal const int FrameHookCount = 5;

    /// <summary>The hooks that keep a list of live components, in frame order; a list's index is its hook's index here.</summary>
    internal static readonly Hook[] FrameHooks = [Hook.FixedUpdate, Hook.Update, Hook.LateUpdate, Hook.OnAnimatorIK, Hook.OnOverlay];

    private readonly CallbackList[] _lists = new CallbackList[FrameHookCount];
    // components not destroyed per list's hook, live or not: each list keeps room for all of them, so showing a
    // hidden one in play (a pooled effect) never grows a list in a frame
    private readonly int[] _attached = new int[FrameHookCount];
    /// <summary>
    /// Components that went live and await Start; StartQueued on the component keeps it from being
    /// entered twice.
    /// </summary>
    private readonly List<Component> _startQueue = new();
    /// <summary>
    /// The round RunStarts is working through, kept apart so that a Start hook can add to
    /// _startQueue meanwhile.
    /// </summary>
    private readonly List<Component> _startBatch = new();

    internal Lifecycle(World world)
    {
        _world = world;
        for (int k = 0; k < FrameHookCount; k++) _lists[k] = new CallbackList(k);
    }

    internal CallbackList FixedList => _lists[0];
    internal CallbackList UpdateList => _lists[1];
    internal CallbackList LateList => _lists[2];
    internal CallbackList IkList => _lists[3];
    internal CallbackList OverlayList => _lists[4];

    /// <summary>Counts a component just put on an object, live or not, and makes room for it in its hooks' lists.</summary>
    internal void Attached(Component c)
    {
        // The third component with an Update hook reserves 3 + 32 = 35 slots in the update list.
        var h = c.Hooks;
        if (h.Hooks == Hook.None) return;
        for (int k = 0; k < FrameHookCount; k++)
            if (h.Has(FrameHooks[k])) _lists[k].Reserve(++_attached[k] + ListSlack);
    }

    // a component switched off and on again within one frame holds two slots until the frame's end
    private const int ListSlack = 32;

    /// <summary>
    /// Undoes the count made by Attached. Callers run it once per component, before setting
    /// IsDestroyed.
    /// </summary>
    private void Detached(Component c)
    {
        var h = c.Hooks;
        if (h.Hooks == Hook.None) return;
        for (int k = 0; k < FrameHookCount; k++)
            if (h.Has(FrameHooks[k])) _attached[k]--;
    }

    internal void ComponentAdded(Component c)
    {
        var go = c.GameObject;
        if (!go.ActiveInHierarchy) return;
        Wake(c);
        // Awake may have disabled or destroyed the component, so its state is read only now.
        if (c.IsEnabledSelf && !c.IsDestroying) MakeLive(c);
    }

    /// <summary>Recomputes active-in-hierarchy under an object and runs Awake, OnEnable and OnDisable as it changes.</summary>
    internal void RefreshActivation(GameObject go)
    {
        // A root has no parent to ask, so it counts as having an active one once it belongs to a
        // scene.
        bool parentActive = go.Transform.Parent is { } p ? p.GameObject.ActiveInHierarchy : go.OwnerScene is not null;
        Propagate(go, parentActive);
    }

    private void Propagate(GameObject go, bool parentActive)
    {
        bool now = parentActive && go.ActiveSelf && !go.IsDestroyed;
        bool was = go.ActiveInHierarchy;
        if (now != was)
        {
            // Stored before any hook runs, so hooks see the new state and a nested refresh finds
            // nothing left to change.
            go.ActiveInHierarchy = now;
            var list = go.ComponentList;
            if (now)
            {
                for (int i = 0; i < list.Count; i++) Wake(list[i]);
                // A second pass, so every component here has had Awake before the first OnEnable.
                // The conditions are tested per component because an earlier hook may have made it
                // live, destroyed it or hidden the object.
                for (int i = 0; i < list.Count; i++)
                    if (list[i].IsEnabledSelf && !list[i].Live && !list[i].IsDestroying && go.ActiveInHierarchy) MakeLive(list[i]);
            }
            else
            {
                for (int i = 0; i < list.Count; i++) if (list[i].Live) MakeDead(list[i]);
                _world.Coroutines.StopOwnedBy(go);
            }
        }
        var children = go.Transform.ChildList;
        // Passes the current flag and not the local now, since a hook above may have switched the
        // object again.
        for (int i = 0; i < children.Count; i++) Propagate(children[i].GameObject, go.ActiveInHierarchy);
    }

    /// <summary>Activates placed roots as one batch: every Awake of the batch runs before any OnEnable.</summary>
    /// <remarks>All objects count as active before the first Awake, so Awake can find any object of the batch.</remarks>
    internal void ActivateTogether(IReadOnlyList<GameObject> roots)
    {
        var order = new List<GameObject>();
        for (int i = 0; i < roots.Count; i++)
        {
            var go = roots[i];
            bool parentActive = go.Transform.Parent is { } p ? p.GameObject.ActiveInHierarchy : go.OwnerScene is not null;
            MarkActive(go, parentActive, order);
        }
        for (int i = 0; i < order.Count; i++)
        {
            var list = order[i].ComponentList;
            // An Awake can switch off its own object or a later one of the batch; the rest of that
            // object's components are then left unwoken.
            for (int j = 0; j < list.Count && order[i].ActiveInHierarchy; j++) Wake(list[j]);
        }
        for (int i = 0; i < order.Count; i++)
        {
            var go = order[i];
            var list = go.ComponentList;
            // Components that a hook has already made live are skipped, so they don't get a second
            // set of list slots.
            for (int j = 0; j < list.Count && go.ActiveInHierarchy; j++)
                if (list[j].IsEnabledSelf && !list[j].Live && !list[j].IsDestroying) MakeLive(list[j]);
        }
    }

    private static void MarkActive(GameObject go, bool parentActive, List<GameObject> order)
    {
        // Stops at an object that is inactive itself or already active, without looking at its
        // children. Parents enter the order before their children.
        if (!(parentActive && go.ActiveSelf && !go.IsDestroyed) || go.ActiveInHierarchy) return;
        go.ActiveInHierarchy = true;
        order.Add(go);
        var children = go.Transform.ChildList;
        for (int i = 0; i < children.Count; i++) MarkActive(children[i].GameObject, true, order);
    }

    /// <summary>
    /// Brings Live into line with the enabled, active and destroyed flags; with no difference it
    /// does nothing, so repeated calls are harmless.
    /// </summary>
    internal void RefreshLive(Component c)
    {
        bool should = c.GameObject.ActiveInHierarchy && c.IsEnabledSelf && !c.IsDestroyed;
        if (should && !c.Live) MakeLive(c);
        else if (!should && c.Live) MakeDead(c);
    }

    private void Wake(Component c)
    {
        if (c.Awoken) return;
        // Set before the hook and not reset here, so Awake runs once even if it switches its own
        // object off and on.
        c.Awoken = true;
        if (c.Hooks.Has(Hook.Awake)) Guard(c, Hook.Awake, 0);
    }

    private void MakeLive(Component c)
    {
        // Set before OnEnable, so a component that disables itself in that hook is seen as live
        // and taken out again by MakeDead.
        c.Live = true;
        var h = c.Hooks;
        // With no hooks there is nothing to list or queue, so the component counts as started at
        // once.
        if (h.Hooks == Hook.None) { c.Started = true; return; }
        // The slot is remembered so that MakeDead can remove the entry without searching.
        for (int k = 0; k < FrameHookCount; k++)
            if (h.Has(FrameHooks[k])) c.FrameSlots[k] = _lists[k].Add(c);
        if (!c.Started && !c.StartQueued) { c.StartQueued = true; _startQueue.Add(c); }
        if (h.Has(Hook.OnEnable)) Guard(c, Hook.OnEnable, 0);
    }

    private void MakeDead(Component c)
    {
        // Cleared first, with OnDisable left to last: by then the component is out of the lists,
        // and if the hook enables it again, MakeLive gives it fresh slots.
        c.Live = false;
        for (int k = 0; k < FrameHookCount; k++)
        {
            _lists[k].RemoveAt(c.FrameSlots[k]);
            c.FrameSlots[k] = -1;
        }
        if (c.Hooks.Has(Hook.OnDisable)) Guard(c, Hook.OnDisable, 0);
    }

    /// <summary>Runs Start on every component that became live since the last call and has not started.</summary>
    internal void RunStarts()
    {
        // Start hooks may bring further components to life; these form the next round, so they too
        // start within this call.
        while (_startQueue.Count > 0)
        {
            _startBatch.AddRange(_startQueue);
            _startQueue.Clear();
            for (int i = 0; i < _startBatch.Count; i++)
            {
                var c = _startBatch[i];
                // Cleared even when Start is skipped, so a component hidden before its turn is
                // queued again the next time it goes live.
                c.StartQueued = false;
                if (!c.Live || c.Started || c.IsDestroyed) continue;
                // Set before the hook, so switching the component off and on inside Start doesn't
                // queue it again.
                c.Started = true;
                if (c.Hooks.Has(Hook.Start)) Guard(c, Hook.Start, 0);
            }
            _startBatch.Clear();
        }
    }

    internal void Run(CallbackList list, Hook hook, int arg = 0)
    {
        // The count is read once, so entries added beyond it by a hook wait for the next pass. A
        // null entry is a slot whose component has left.
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            var c = list[i];
            if (c is null || !c.Started) continue;
            Guard(c, hook, arg);
        }
    }

    /// <summary>
    /// Belongs after the frame's passes, because Run walks the lists by index.
    /// </summary>
    internal void CompactLists()
    {
        for (int k = 0; k < FrameHookCount; k++) _lists[k].Compact();
    }

    /// <summary>Calls OnAnimatorIK of the live components on one object (the animation system asks per layer).</summary>
    public void RunIK(GameObject go, int layer)
    {
        // Walks the object's own components, not IkList, as the caller chooses one object and
        // layer at a time.
        var list = go.ComponentList;
        for (int i = 0; i < list.Count; i++)
            if (list[i].Live && list[i].Hooks.Has(Hook.OnAnimatorIK)) Guard(list[i], Hook.OnAnimatorIK, layer);
    }

    // ---- physics notifications reach every live component of an object ----

    public void SendTriggerEnter(GameObject go, Collider other) => SendPhysics(go, Hook.OnTriggerEnter, other, null);
    public void SendTriggerStay(GameObject go, Collider other) => SendPhysics(go, Hook.OnTriggerStay, other, null);
    public void SendTriggerExit(GameObject go, Collider other) => SendPhysics(go, Hook.OnTriggerExit, other, null);
    public void SendCollisionEnter(GameObject go, Collision c) => SendPhysics(go, Hook.OnCollisionEnter, null, c);
    public void SendCollisionExit(GameObject go, Collision c) => SendPhysics(go, Hook.OnCollisionExit, null, c);

    /// <summary>
    /// Trigger hooks need other and collision hooks need collision; the unused one is null. Each
    /// call has its own catch, so one failing component doesn't keep the event from the next.
    /// </summary>
    private void SendPhysics(GameObject go, Hook hook, Collider? other, Collision? collision)
    {
        if (go.IsDestroyed) return;
        var list = go.ComponentList;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.Hooks.Has(hook)) continue;
            // exits still reach components that were just switched off, so overlaps never leak
            if (!c.Live && hook != Hook.OnTriggerExit && hook != Hook.OnCollisionExit) continue;
            try
            {
                switch (hook)
                {
                    case Hook.OnTriggerEnter: c.OnTriggerEnter(other!); break;
                    case Hook.OnTriggerStay: c.OnTriggerStay(other!); break;
                    case Hook.OnTriggerExit: c.OnTriggerExit(other!); break;
                    case Hook.OnCollisionEnter: c.OnCollisionEnter(collision!); break;
                    case Hook.OnCollisionExit: c.OnCollisionExit(collision!); break;
                }
            }
            catch (Exception e) { Report(c, hook, e); }
        }
    }

    /// <summary>
    /// Calls one hook and logs what it throws, so the caller's loop goes on to the next component.
    /// Only OnAnimatorIK uses arg. Physics hooks have no case here, as they carry a payload and go
    /// through SendPhysics.
    /// </summary>
    internal void Guard(Component c, Hook hook, int arg)
    {
        try
        {
            switch (hook)
            {
                case Hook.Awake: c.Awake(); break;
                case Hook.OnEnable: c.OnEnable(); break;
                case Hook.Start: c.Start(); break;
                case Hook.FixedUpdate: c.FixedUpdate(); break;
                case Hook.Update: c.Update(); break;
                case Hook.LateUpdate: c.LateUpdate(); break;
                case Hook.OnAnimatorIK: c.OnAnimatorIK(arg); break;
                case Hook.OnOverlay: c.OnOverlay(_world.Overlay); break;
                case Hook.OnDisable: c.OnDisable(); break;
                case Hook.OnDestroy: c.OnDestroy(); break;
                case Hook.OnApplicationQuit: c.OnApplicationQuit(); break;
                case Hook.OnCloned: c.OnCloned(); break;
            }
        }
        catch (Exception e) { Report(c, hook, e); }
    }

    private void Report(Component c, Hook hook, Exception e)
    {
        // A destroyed component is not asked for its object's path. OnDestroy runs before the flag
        // is set, so its failures still show one.
        string path = c.IsDestroyed ? "(destroyed)" : c.GameObject.Path;
        _world.Log.Error($"{c.GetType().Name}.{hook} on {path} failed: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
    }

    // ---- destruction ----

    internal void DestroyTree(GameObject go)
    {
        if (go.IsDestroyed) return;
        if (go.ActiveInHierarchy)
        {
            // hide first so every live component gets OnDisable and its sequences stop
            MarkInactive(go);
        }
        // The tree is unlinked only after its hooks have run, so OnDestroy can still reach the
        // parent. Only the top object is unlinked; its descendants stay attached to it.
        FinishDestroy(go);
        var t = go.Transform;
        if (t.Parent is { } parent) parent.ChildList.Remove(t);
        else go.OwnerScene?.RemoveRoot(go);
    }

    private void MarkInactive(GameObject go)
    {
        var list = go.ComponentList;
        // Cleared before the OnDisable calls, so a hook that re-enables a component here can't
        // make it live again through RefreshLive.
        go.ActiveInHierarchy = false;
        for (int i = 0; i < list.Count; i++) if (list[i].Live) MakeDead(list[i]);
        _world.Coroutines.StopOwnedBy(go);
        var children = go.Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
            if (children[i].GameObject.ActiveInHierarchy) MarkInactive(children[i].GameObject);
    }

    private void FinishDestroy(GameObject go)
    {
        var list = go.ComponentList;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            // A component that never woke gets no OnDestroy. Parents are handled before their
            // children.
            if (c.Awoken && c.Hooks.Has(Hook.OnDestroy)) Guard(c, Hook.OnDestroy, 0);
            if (!c.IsDestroyed) Detached(c);
            c.IsDestroyed = true;
        }
        var children = go.Transform.ChildList;
        for (int i = 0; i < children.Count; i++) FinishDestroy(children[i].GameObject);
        // Set last, so OnDestroy hooks of the object and its descendants still see it as not
        // destroyed.
        go.IsDestroyed = true;
    }

    internal void DestroyComponent(Component c)
    {
        if (c.IsDestroyed) return;
        // OnDisable comes first, then OnDestroy, and the component leaves its object only after
        // both, so the hooks can still use their siblings.
        if (c.Live) MakeDead(c);
        if (c.Awoken && c.Hooks.Has(Hook.OnDestroy)) Guard(c, Hook.OnDestroy, 0);
        Detached(c);
        c.IsDestroyed = true;
        c.GameObject.RemoveComponent(c);
    }

    internal void Quit(IReadOnlyList<Scene> scenes)
    {
        // The root list is copied, so a quit hook may add or remove roots during the walk.
        foreach (var s in scenes)
            foreach (var root in s.RootList.ToArray()) QuitTree(root);
    }

    private void QuitTree(GameObject go)
    {
        var list = go.ComponentList;
        for (int i = 0; i < list.Count; i++)
            if (list[i].Live && list[i].Hooks.Has(Hook.OnApplicationQuit)) Guard(list[i], Hook.OnApplicationQuit, 0);
        var children = go.Transform.ChildList;
        for (int i = 0; i < children.Count; i++) QuitTree(children[i].GameObject);
    }
}
