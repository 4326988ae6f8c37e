using System.Diagnostics.CodeAnalysis;

// These names are fixed by the game's design (and, for the kit, by the names its callers and saved keys
// use), so they stay as written even where they break the house naming rule.
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:KestLib.Analytics.AnalyticsManagerDomain.analyticsEventSubject", Justification = "Named by the design")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:GameInputDomain.tapStartSubject", Justification = "Named by the design")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:GameInputDomain.tappingSubject", Justification = "Named by the design")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:GameInputDomain.tapEndSubject", Justification = "Named by the design")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Orvo.Timer.PlayingTimer.disposableTimer", Justification = "Named by the design")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:PhyscisLineCreater.width", Justification = "Named by the design")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:PhyscisLineCreater.height", Justification = "Named by the design")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:RoadCreator.array_polyColliderPaths", Justification = "Named by the design")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~M:DeeplinkReceiver.onDeeplink(System.String)", Justification = "Named by the design")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "type", Target = "~T:Wyn.Att.WynAtt.kStatus", Justification = "Named by the design")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Wyn.Att.WynAttDialog.__mAnim", Justification = "Named by the design")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "type", Target = "~T:Wyn.Core.ConversionValue.WynCVDefine.kValueType", Justification = "Named by the design")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "type", Target = "~T:Wyn.Core.ConversionValue.WynCVDefine.kMediationType", Justification = "Named by the design")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "type", Target = "~T:Wyn.Consent.WynConsent.kProgressStatus", Justification = "Named by the design")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "type", Target = "~T:Wyn.Consent.kDeveloper", Justification = "Named by the design")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Wyn.Core.Bridge.WynTenjin._PrefsLaunchDateTimeKey", Justification = "Named by the design")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Wyn.Singleton`1._mInstance", Justification = "Named by the design")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Wyn.SingletonComponent`1._mInstance", Justification = "Named by the design")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Wyn.Att.WynAttConfigReader._mInstance", Justification = "Named by the design")]
