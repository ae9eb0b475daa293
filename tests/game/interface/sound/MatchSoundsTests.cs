/*
 * Plays a seeded match with a simple set of rules that RunUntil polls frame by frame until a team
 * has won. About once a second of game time the rules order a unit and choose between attack and
 * defence, always through the Hud's buttons. Afterwards the clips the device was asked to start
 * are turned into group names and compared with the expected groups.
 */
using Statuefall.Platform;
using Statuefall.Tests.Battle;

namespace Statuefall.Tests.Interface;

/// <summary>
/// A whole match of "Level1" against the computer, played through the battle interface's buttons as a person
/// plays it, on a device that records every voice it is asked to start: the match sounds its taps, builds,
/// blows, deaths, gold and end, and asks for no sound group the table lacks.
/// </summary>
public sealed class MatchSoundsTests
{
    [Fact]
    public void A_match_of_level_one_sounds_every_part_of_the_battle_and_asks_for_no_group_without_clips()
    {
        EndingTestHost.Forget();
        var device = new RecordingAudioBackend();
        using var host = new HeadlessHost(new HostOptions { Seed = 1 });
        try
        {
            GameBoot.Register(host.Engine);
            // Installed before the scene loads, so the opening sounds are recorded too.
            AudioSystem.Install(host.Engine, device);
            foreach (var scene in MatchBench.ExitScenes)
                if (scene != "Game") host.Engine.Scenes.Register(scene, () => { });
            CampaignData.SetSaveSlot(0);
            CampaignData.Load();
            // Must be set before "Game" loads, since that scene reads which level to build.
            Game.levelToLoad = "Level1";
            host.LoadScene("Game");
            host.Step(2);

            var hud = Hud.instance!;
            Button? toBattle = null;
            foreach (var b in hud.startOfGameScroll!.SceneObject.GetComponentsInChildren<Button>(true))
                if (b.SceneObject.Name == "ToBattle") toBattle = b;
            EventSystem.Click(toBattle!);
            host.Step();

            var game = Game.instance!;
            var me = game.friendlyTeam;
            Button Build(Unit.Type type) => hud.unitBuildButtons[Array.IndexOf(Hud.BuildButtonTypes, type)];
            float lastOrder = 0f;
            bool attacking = false;
            bool decided = host.RunUntil(() =>
            {
                if (game.winningTeam != null) return true;
                if (Time.GameTime - lastOrder < 1f) return false;
                lastOrder = Time.GameTime;
                // Queued miners count too: three at work and one in the queue make four, so the
                // next order is a fighter.
                int miners = me.NumberOfUnitsOfType(Unit.Type.MINER) + me.numberOfUnitsInBuildQueues[Unit.Type.MINER];
                if (me.buildQueue.Count < 2) EventSystem.Click(Build(miners < 4 ? Unit.Type.MINER : Unit.Type.ZURAROZUVU));
                int mine = me.militaryPopulation, theirs = me.enemyTeam.militaryPopulation;
                // Eight against five attacks, as 8 > 7.5; eight against six waits, as 8 < 9. An
                // attack is called off only when outnumbered, so small changes between the two
                // limits do not flip the order.
                if (!attacking && mine >= 8 && mine > 1.5f * theirs) { EventSystem.Click(hud.attackButton!); attacking = true; }
                else if (attacking && mine < theirs) { EventSystem.Click(hud.defendButton!); attacking = false; }
                return false;
            }, 60 * 60 * 10);
            Assert.True(decided, "the match was not decided in ten minutes");
            // Lets the sounds of the match's end play before the record is read.
            host.RunFor(Game.WIN_DELAY + 0.5f);

            Assert.True(SoundManager.unknownRequests.Count == 0,
                "asked for groups without clips: " + string.Join(", ", SoundManager.unknownRequests.Select(p => $"{p.Key} ×{p.Value}")));
            // Compared by group, since a group may hold several clips and any of them will do.
            var heard = device.CallsOf(AudioCallKind.Start).Select(c => SoundManager.GroupName(c.Clip)).ToHashSet();
            foreach (var group in new[]
            {
                "ScrollOpen", "UnitCreate", "Attack", "Spawn", "PickAxe", "CashGold", "Swing", "StrikeZurarozuvu",
                "ImpactFlesh", "Pain", "Death", "BodyFall", "ImpactStone", "StatueDestroy", "BattleMusic",
            })
                Assert.True(heard.Contains(group), $"nothing of '{group}' was heard; heard: {string.Join(", ", heard.Order())}");
        }
        finally
        {
            Time.Scale = 1f;
            EndingTestHost.Forget();
        }
    }
}
