/*
 * Runs the first eight seconds of a returning player's day and checks after every frame that the
 * message, the gift notice and the consent question never overlap. EngagementWorld supplies the
 * game with the message and the unanswered consent already saved.
 */
using Orvanel.Engine;
using Orvanel.PlatformServices;
using Orvanel.Tests.Engagement;

namespace Orvanel.Tests.Shell;

/// <summary>A returning player on a new day, with a message due and the consent question put off: one thing at a time.</summary>
public sealed class ManyDialogsTests
{
    [Fact]
    public void The_message_the_gift_notice_and_the_consent_question_come_one_after_another()
    {
        using var w = new EngagementWorld(_ => Reply.Text("", 404), endpoints: false, stage: () =>
        {
            Prefs.SetString("text_information2", "12;5;com.example.news;Hello;;");
            Prefs.SetInt(HouseConsent.ConsentKey, HouseConsent.NotAsked);
        });
        var host = w.Game.Host;
        bool gift = false;
        var seen = new List<string>();
        for (int i = 0; i < 60 * 8; i++)
        {
            host.Frame();
            var modals = World.FindWithTag(KeyboardFocus.ModalTag).Where(e => e.ActiveInHierarchy).ToList();
            bool toast = World.FindWithTag("Toast").Any(t => t.Name == ResultTemplates.CanvasToastDailyCoins);
            gift |= toast;
            Assert.True(modals.Count <= 1, string.Join(", ", modals.Select(m => m.Name)));
            if (toast) Assert.Empty(modals);
            // A name is added only when the dialog changes, so the list gives the order of dialogs
            // and not one entry for each frame.
            if (modals.Count == 1 && (seen.Count == 0 || seen[^1] != modals[0].Name)) seen.Add(modals[0].Name);
            // Half a second in, the message must be up; Back closes it so the others can follow,
            // and must not quit the game.
            if (i == 30) { Assert.True(w.MessageShown); host.Back(); }
        }
        Assert.True(gift);
        Assert.Equal(HouseConsent.DialogName, seen[^1]);
        Assert.False(host.Runtime.HasQuit);
    }
}
