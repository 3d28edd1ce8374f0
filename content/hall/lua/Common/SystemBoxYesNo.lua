-- The yes/no box of the loading manager.
SystemBoxYesNo = {}

function SystemBoxYesNo.Show(text, onYes, onNo)
    BlurBackdrop.Behind(LoadingManager.Instance.SystemBoxYesNo)
    LoadingManager.Instance:ShowSystemBoxYesNo(text, onYes, onNo)
end
