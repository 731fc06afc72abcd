/*
 * Lists the pictures of the game as one sequence of ArtPiece values, which pair a content path and
 * size with a drawing routine. The art classes supply the pieces through factory methods, and this
 * class only fixes which of them are included and in what order. Most entries are single calls,
 * while stadiums, jerseys and manager portraits come from loops over their own design lists. A new
 * art class has no effect on the sequence until its factory is yielded here.
 */
using Pelmor.AssetGen.Art.Bots;
using Pelmor.AssetGen.Art.Cups;
using Pelmor.AssetGen.Art.Jersey;
using Pelmor.AssetGen.Art.Match;
using Pelmor.AssetGen.Art.Stadium;
using Pelmor.AssetGen.Art.Tips;
using Pelmor.AssetGen.Art.Ui;
using Pelmor.AssetGen.Art.Ui.Icons;

namespace Pelmor.AssetGen;

/// <summary>Every picture the game loads, by content path.</summary>
public static class ArtCatalogue
{
    /// <summary>
    /// An iterator, so nothing runs until the caller starts enumerating, and an exception from a
    /// factory surfaces there and not at the call to All. Enumerating a second time runs the
    /// factories again, so keep the result in a list if it is needed twice.
    /// </summary>
    public static IEnumerable<ArtPiece> All()
    {
        yield return GoalArt.Piece(openingUp: false);
        yield return GoalArt.Piece(openingUp: true);
        yield return PlayerTokenArt.Piece(own: true);
        yield return PlayerTokenArt.Piece(own: false);
        yield return GlovesArt.Piece();
        yield return FootballerArt.Body();
        yield return FootballerArt.Head();
        yield return FootballerArt.Boot();
        yield return DirectionArt.Piece();
        yield return OwnerIndicatorArt.Piece();
        yield return BallArt.Piece();
        yield return BallShadowArt.Piece();
        yield return SpotMarkerArt.Piece();
        yield return PathDotArt.Piece();
        yield return PowerBarArt.Frame();
        yield return PowerBarArt.Fill();
        yield return HitEffectArt.Piece();
        yield return ShootParticlesArt.Piece();
        yield return DustArt.Piece();
        yield return HudScoreBackgroundArt.Piece();
        yield return HudButtonArt.Leave();
        yield return HudButtonArt.Pause();

        // Two passes over the same moods, so all backgrounds come before the first thumbnail:
        // moods A and B give background A, background B, thumbnail A, thumbnail B. A mood added to
        // the list gains both pictures without a change here.
        foreach (var mood in StadiumMood.All) yield return StadiumBackgroundArt.Piece(mood);
        foreach (var mood in StadiumMood.All) yield return StadiumThumbnailArt.Piece(mood);
        foreach (var jersey in JerseyDesign.All) yield return JerseyArt.Piece(jersey);

        yield return DomesticCupArt.Piece();
        yield return InternationalCupArt.Piece();
        yield return ChampionsCupArt.Piece();

        yield return PowerShootTip.Piece();
        yield return AutoShootTip.Piece();
        yield return AutoPressTip.Piece();
        yield return QuickPassTip.Piece();
        yield return QuickShootTip.Piece();
        yield return RunTip.Piece();
        yield return PositionTip.Piece();
        yield return GoalkeeperTip.Piece();

        // A counted loop because the portrait needs its position as well as its look. Indexes run
        // from 0 to Count - 1, so reordering the looks changes which number each one is given.
        for (var i = 0; i < ManagerLook.All.Count; i++) yield return ManagerPortraitArt.Piece(i, ManagerLook.All[i]);

        yield return ButtonArt.Primary();
        yield return ButtonArt.Secondary();
        yield return ButtonArt.Danger();
        yield return ButtonArt.Neutral();
        yield return PanelArt.Panel();
        yield return PanelArt.PopupFrame();
        yield return CloseButtonArt.Piece();
        yield return ToggleArt.On();
        yield return ToggleArt.Off();
        // Background and fill are separate pieces meant to be laid over each other, so keep them
        // as a pair; the same goes for the ring's track and fill below.
        yield return ProgressBarArt.Background();
        yield return ProgressBarArt.Fill();
        yield return RatioRingArt.Track();
        yield return RatioRingArt.Fill();
        yield return InputFieldArt.Piece();
        yield return TalkBubbleArt.Piece();
        yield return RibbonArt.Win();
        yield return RibbonArt.Lose();
        yield return RibbonArt.Draw();
        yield return StarBadgeArt.Piece();
        yield return UnlockEffectArt.Piece();
        yield return RobotBadgeArt.Piece();
        yield return UserPhotoArt.Piece();
        yield return FlagArt.English();
        yield return FlagArt.Turkish();
        yield return LogoArt.Piece();
        yield return MenuBackgroundArt.Piece();
        yield return SpinnerArt.Piece();
        yield return LevelBadgeArt.Piece();
        yield return FingerArt.Piece();
        yield return SpotlightArt.Piece();

        yield return PlayIcon.Piece();
        yield return CupIcon.Piece();
        yield return TeamIcon.Piece();
        yield return SettingsIcon.Piece();
        yield return StatsIcon.Piece();
        yield return BackIcon.Piece();
        // One icon class can supply several pictures, as here and with the sound and lock icons,
        // so each variant needs its own line.
        yield return BackIcon.NextPiece();
        yield return ShareIcon.Piece();
        yield return LoginIcon.Piece();
        yield return MusicIcon.Piece();
        yield return SoundIcon.OnPiece();
        yield return SoundIcon.OffPiece();
        yield return LanguageIcon.Piece();
        yield return StarIcon.Piece();
        yield return FansIcon.Piece();
        yield return LockIcon.ClosedPiece();
        yield return LockIcon.OpenPiece();
        yield return CheckIcon.Piece();
        yield return CrownIcon.Piece();
        yield return EditIcon.Piece();
        yield return MailIcon.Piece();
        yield return ReplayIcon.Piece();
    }
}
