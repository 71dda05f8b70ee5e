/*
 * Drives the popup manager through a headless world, frame by frame, and checks what a caller can
 * observe: which popup takes input, when a close ends, which pause tags are held, which keys are
 * refused and how fast a button repeats. xUnit builds a new instance of the class for each test,
 * so the world in _w is fresh and Dispose tears it down. A test shows a popup by template name and
 * optional key, keeps hold of its controller or instance while the key still resolves, then hides
 * it and steps until the key stops showing.
 */
using Xunit;

namespace TarvoFramework.Tests.Popup;

public sealed class PopupManagerTests : IDisposable
{
    readonly PopupWorld _w = new();
    PopupManager M => _w.Manager;

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Meant for a popup that is showing: with an unknown key or a popup without a canvas group,
    /// the null-forgiving operators let the test end in a NullReferenceException rather than a
    /// false answer.
    /// </summary>
    bool Interactable(string key) => M.GetPopupData(key)!.canvasGroup!.Interactable;

    [Fact]
    public void Stacked_popups_give_input_to_the_top_and_back_when_it_closes()
    {
        // The reference is taken before the first show, so the same object can be seen inactive,
        // active while a popup is open, and inactive again once the last one has gone.
        var view = _w.Manager.SceneObject.Transform.Find("View")!.SceneObject;
        Assert.False(view.ActiveSelf);
        M.ShowPopup("TestPopup", "A");
        Assert.True(view.ActiveSelf);
        M.ShowPopup("TestPopup", "B", new PopupOption { isStretch = true });
        Assert.False(Interactable("A"));
        Assert.True(Interactable("B"));
        Assert.True(M.IsTopmostPopup("B"));
        Assert.Equal("StretchContainer", M.GetPopupData("B")!.popup!.Transform.Parent!.SceneObject.Name);
        Assert.Equal(1, M.GetPopupData("B")!.sortOrder);

        M.HidePopup("B");
        _w.StepUntilGone("B");
        Assert.True(Interactable("A"));
        Assert.True(M.IsTopmostPopup("A"));

        // Hiding the lower one leaves the top one alone.
        M.ShowPopup("TestPopup", "C");
        M.HidePopup("A");
        _w.StepUntilGone("A");
        Assert.True(M.IsPopupShowing("C"));
        Assert.True(Interactable("C"));
        M.HidePopup("C");
        _w.StepUntilGone("C");
        Assert.False(M.IsAnyShowing);
        Assert.False(view.ActiveSelf);
    }

    [Fact]
    public void A_popup_shows_until_the_frame_its_close_animation_ends()
    {
        M.ShowPopup("TestPopup", "A");
        _w.Step(30);
        var controller = _w.Controller("A");
        var instance = M.GetPopupData("A")!.popup!;
        int closed = 0;
        // The action is set on the live data after the show, so this passes only if the manager
        // reads closeAction when it closes instead of keeping the one given at the start.
        M.GetPopupData("A")!.closeAction = () => closed++;
        M.HidePopup("A");
        Assert.Equal(1, controller.CloseCount);
        // The close clip lasts 0.15 s: nine frames at 60 per second, seen on the frame after it ends.
        int frames = 0;
        // While the key counts as showing, the instance has to stay alive; both must end in the
        // same frame. The cap of 60 frames turns a close that never ends into a failure instead of
        // a hang.
        while (M.IsPopupShowing("A"))
        {
            Assert.True(M.IsAnyShowing);
            Assert.False(instance.IsDestroyed);
            _w.Step();
            frames++;
            Assert.True(frames < 60);
        }
        Assert.InRange(frames, 9, 11);
        Assert.True(instance.IsDestroyed);
        Assert.Equal(1, closed);
    }

    [Fact]
    public void A_second_hide_during_the_close_runs_the_close_once()
    {
        int closed = 0;
        M.ShowPopup("TestPopup", "A", new PopupOption { closeAction = () => closed++ });
        var controller = _w.Controller("A");
        M.HidePopup("A");
        // Two frames in, the close of about nine frames is still playing, so the second hide and
        // the direct ClosePopup call both land inside it.
        _w.Step(2);
        M.HidePopup("A");
        controller.ClosePopup();
        _w.StepUntilGone("A");
        // The extra frames give a late duplicate close time to show up in the two counters.
        _w.Step(5);
        Assert.Equal(1, controller.CloseCount);
        Assert.Equal(1, closed);
    }

    [Fact]
    public void A_close_during_the_open_animation_waits_for_the_close_animation()
    {
        M.ShowPopup("TestPopup", "A");
        _w.Step(3);
        var controller = _w.Controller("A");
        M.HidePopup("A");
        // The cut-short open play ends at its next check with its after hook, but the close still plays.
        _w.Step(2);
        Assert.Equal(1, controller.OpenAfterCount);
        Assert.True(M.IsPopupShowing("A"));
        // Two frames of the close have already passed, so of the nine at least 9 - 2 = 7 remain. A
        // close that was skipped because the open was cut short would end sooner and fail the
        // range.
        Assert.InRange(_w.StepUntilGone("A"), 7, 10);
    }

    [Fact]
    public void A_key_in_use_refuses_the_show_and_a_waiting_caller_is_released()
    {
        using var log = new LogCapture();
        // Without a key argument the template name serves as the key, which is why the next show
        // of the same template collides with it.
        M.ShowPopup("TestPopup");
        Assert.True(M.IsPopupShowing("TestPopup"));
        // A refused show has no popup whose close could end the wait, so the task must complete by
        // itself; otherwise its caller would hang for as long as the first popup stays open.
        var refused = M.ShowPopupAndWaitCloseAsync("TestPopup");
        _w.Step();
        Assert.True(refused.IsCompletedSuccessfully);
        Assert.True(log.Has("Popup key 'TestPopup' is already in use."));
        Assert.Single(M.PopupStack);

        var missing = M.ShowPopupAndWaitCloseAsync("NoSuchPopup");
        _w.Step();
        Assert.True(missing.IsCompletedSuccessfully);
        Assert.Single(M.PopupStack);
    }

    [Fact]
    public void Waiting_for_a_close_runs_the_callers_close_action_first()
    {
        var order = new List<string>();
        var option = new PopupOption { closeAction = () => order.Add("caller") };
        var wait = M.ShowPopupAndWaitCloseAsync("TestPopup", "A", option);
        Assert.NotNull(option.closeAction);
        _w.Step(20);
        Assert.False(wait.IsCompleted);
        M.HidePopup("A");
        _w.StepUntilGone("A");
        // If the task is already complete the continuation runs inline here, otherwise it runs on
        // the thread that completes the task during the next two frames. Either way the caller's
        // action must have been noted before it.
        wait.ContinueWith(_ => order.Add("awaiter"), TaskContinuationOptions.ExecuteSynchronously);
        _w.Step(2);
        Assert.Equal(["caller", "awaiter"], order);
    }

    [Fact]
    public void Pause_tags_are_held_while_any_popup_of_the_tag_is_open()
    {
        M.ShowPopup("TestPopup", "Plain");
        Assert.Empty(_w.Game.PauseTags);
        M.ShowPopup("PausedPopup", "P1");
        M.ShowPopup("OtherPausedPopup", "P2");
        // Two open popups with the same tag give one entry, so the tag needs a holder count or a
        // search of the open popups: closing P1 must leave it in place for P2.
        Assert.Equal(["Shared"], _w.Game.PauseTags);

        M.HidePopup("P1");
        _w.StepUntilGone("P1");
        Assert.True(_w.Game.IsPause);
        M.HidePopup("P2");
        // Lifted as the close begins, not when the popup is gone.
        Assert.False(_w.Game.IsPause);
        _w.StepUntilGone("P2");
        Assert.False(_w.Game.IsPause);
    }

    [Fact]
    public void A_popup_destroyed_with_its_host_gives_its_pause_tag_back()
    {
        M.ShowPopup("PausedPopup", "P1");
        var instance = M.GetPopupData("P1")!.popup!;
        Assert.True(_w.Game.IsPause);
        // The host is destroyed instead of the popup being hidden, so no close runs to its end. No
        // frame is stepped either, so the tag has to come back within this call.
        M.SceneObject.Destroy();
        Assert.True(instance.IsDestroyed);
        Assert.False(_w.Game.IsPause);
    }

    [Fact]
    public void An_auto_close_popup_starts_closing_when_another_show_starts()
    {
        M.ShowPopup("TestPopup", "Auto", new PopupOption { isAutoClose = true });
        var auto = _w.Controller("Auto");
        // No template has this name, yet the open popup begins to close: the trigger is the start
        // of another show, not its success.
        M.ShowPopup("NoSuchPopup");
        Assert.Equal(1, auto.CloseCount);
        _w.StepUntilGone("Auto");
    }

    [Fact]
    public void Reconfiguration_runs_twice_during_the_hide_before_the_popup_goes()
    {
        var runs = new List<(long Frame, bool Showing)>();
        M.ShowPopup("TestPopup", "A", new PopupOption
        {
            isReconfiguration = true,
            reconfigurationAction = () => runs.Add((_w.Frame, M.IsPopupShowing("A"))),
        });
        long hideFrame = _w.Frame;
        M.HidePopup("A");
        _w.StepUntilGone("A");
        // With the hide in frame 40, the action would run in frames 42 and 43, both times while
        // the key still counts as showing.
        Assert.Equal([(hideFrame + 2, true), (hideFrame + 3, true)], runs);
    }

    [Fact]
    public void Reception_data_is_given_by_type_and_complete_action_runs_after_setup()
    {
        var data = new Reception();
        PopupData? completed = null;
        int setupsAtComplete = -1;
        M.ShowPopup("TestPopup", "A", null, data, d =>
        {
            completed = d;
            // The count is copied inside the callback, so 1 proves that the setup had already run
            // by then; -1 would mean the callback was never called.
            setupsAtComplete = ((TestPopup)d.popupController!).SetupCount;
        });
        var controller = _w.Controller("A");
        Assert.Same(M.GetPopupData("A"), completed);
        Assert.Equal(1, setupsAtComplete);
        Assert.Same(data, controller.GetReceptionData<Reception>());
        Assert.Null(controller.GetReceptionData<OtherReception>());
        Assert.Equal("A", completed!.key);
        Assert.Equal("TestPopup", completed.popup!.Name);
    }

    [Fact]
    public void An_empty_close_state_closes_on_the_first_check()
    {
        _w.WriteTestPopup("Instant", "", closeState: "");
        M.ShowPopup("Instant");
        M.HidePopup("Instant");
        // StepUntilGone steps before it looks, so 1 is its smallest result: the popup was gone
        // after the first frame.
        Assert.Equal(1, _w.StepUntilGone("Instant"));
    }

    [Fact]
    public void A_second_show_under_a_key_whose_popup_is_still_being_made_is_refused()
    {
        using var log = new LogCapture();
        _w.Assets.Write("Assets/Templates/Popups/Reentrant.template.json", """
            { "root": { "name": "Reentrant", "layer": "UI", "rect": { "sizeDelta": [10, 10] },
                "components": [ { "type": "TarvoFramework.Tests.Popup.ShowsAgainOnCreation" }, { "type": "TarvoFramework.Tests.Popup.TestPopup" } ] } }
            """);
        // ShowsAgainOnCreation asks for the same name from OnCreated, so the second request
        // arrives inside this call. It can be refused only if the key is reserved before the
        // template is instantiated.
        M.ShowPopup("Reentrant");
        Assert.Single(M.PopupStack);
        Assert.True(log.Has("Popup key 'Reentrant' is already in use."));
    }

    [Fact]
    public void A_popup_whose_animator_has_no_controller_opens_and_closes_at_once()
    {
        // The empty field object leaves the animator's Controller unset, so there is no clip whose
        // end the open or close could wait for.
        _w.WriteTestPopup("Bare", "Bare", animatorFields: "{}");
        M.ShowPopup("Bare");
        Assert.True(_w.Controller("Bare").IsAnimationCompleted);
        M.HidePopup("Bare");
        Assert.Equal(1, _w.StepUntilGone("Bare"));
        Assert.False(_w.Game.IsPause);
    }

    [Fact]
    public void A_button_bound_in_a_popups_setup_is_throttled_from_its_first_press()
    {
        M.ShowPopup("TestPopup", "A");
        var popup = _w.Controller("A");
        _w.Step(20);
        // On a 1920 by 1080 screen with y pointing up, the panel's lower edge is at 540 - 200 =
        // 340 and the button spans 380 to 480, so this point is its centre.
        _w.Click(960, 430);
        _w.Click(960, 430);
        Assert.Equal(1, popup.ButtonPresses);
        _w.Step(10);
        // Each click takes two frames, so the second release came two frames after the first and
        // was dropped. This release comes 12 frames after the dropped one and counts again.
        _w.Click(960, 430);
        Assert.Equal(2, popup.ButtonPresses);
    }

    /// <summary>
    /// Neither class has members, so only the type can tell them apart when the controller is asked
    /// for its reception data.
    /// </summary>
    sealed class Reception : PopupReceptionDataBase;
    sealed class OtherReception : PopupReceptionDataBase;
}
